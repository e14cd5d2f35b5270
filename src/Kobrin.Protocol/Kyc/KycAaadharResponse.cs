namespace Kobrin.Protocol.Kyc;

/// <summary>Reply "aadhaarGenerateOTP": the OTP is on its way; "reference_number" goes back with it.</summary>
public sealed class KycAaadharResponse : IServerResponse
{
    public string? type;
    public AadhaarOTPData? data;
}
