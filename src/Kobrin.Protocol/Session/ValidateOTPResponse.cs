namespace Kobrin.Protocol.Session;

/// <summary>Reply "validateOTP": the OTP was accepted and tokens issued.</summary>
public sealed class ValidateOTPResponse : IServerResponse
{
    public string? type;
    public ValidateOTPResponseData? data;
}
