/*
 * Returns the OTP together with the "reference_number" that AadhaarOTPData handed out.
 */
namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "user/kyc/aadhaar/validateOTP".</summary>
public sealed class ValidateAadharOTPRequest
{
    public string? type;
    public string? reference_number;
    public string? otp;
}
