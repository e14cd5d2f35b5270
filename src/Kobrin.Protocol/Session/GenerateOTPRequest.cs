namespace Kobrin.Protocol.Session;

/// <summary>Body of POST "auth/generateOTP".</summary>
public sealed class GenerateOTPRequest
{
    public string? type;
    public string? mobile;
    public bool policies_accepted;
}
