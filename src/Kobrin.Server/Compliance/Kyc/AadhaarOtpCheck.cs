namespace Kobrin.Server.Compliance.Kyc;

/// <summary>What the identity service said of an OTP, and the name on the Aadhaar once it is verified.</summary>
public sealed record AadhaarOtpCheck(AadhaarOtpOutcome Outcome, string Name = "");
