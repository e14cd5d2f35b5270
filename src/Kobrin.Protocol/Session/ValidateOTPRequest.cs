namespace Kobrin.Protocol.Session;

/// <summary>Body of POST "auth/login".</summary>
public sealed class ValidateOTPRequest
{
    public string? type;
    public string? otp;
    public string? mobile;
}
