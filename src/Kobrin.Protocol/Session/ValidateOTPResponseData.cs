namespace Kobrin.Protocol.Session;

/// <summary>Payload of the login reply; "user_status" is "SIGNED_UP" for a number registered by this login.</summary>
public sealed class ValidateOTPResponseData
{
    public string? message;
    public string? user_status;
    public string? access_token;
    public string? refresh_token;
    public int user_id;
}
