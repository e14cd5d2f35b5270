namespace Kobrin.Server.Compliance.Kyc;

/// <summary>The outcomes of an Aadhaar OTP check.</summary>
public enum AadhaarOtpOutcome
{
    Verified,
    WrongOtp,

    /// <summary>Too old, already used, or never issued.</summary>
    Expired,

    AttemptsExhausted,
}
