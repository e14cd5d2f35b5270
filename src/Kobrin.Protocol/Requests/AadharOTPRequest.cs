namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "user/kyc/aadhaar/generateOTP".</summary>
public sealed class AadharOTPRequest
{
    public string? type;
    public string? aadhaar_number;
}
