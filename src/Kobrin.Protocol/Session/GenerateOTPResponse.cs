namespace Kobrin.Protocol.Session;

/// <summary>Reply "generateOTP": an OTP was sent.</summary>
public sealed class GenerateOTPResponse : IServerResponse
{
    public string? type;
    public GenerateOTPResponseData? data;
}
