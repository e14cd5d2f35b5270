namespace Kobrin.Protocol.Kyc;

/// <summary>Payload of the Aadhaar OTP reply.</summary>
public sealed class AadhaarOTPData
{
    public string? message;
    public string? reference_number;
}
