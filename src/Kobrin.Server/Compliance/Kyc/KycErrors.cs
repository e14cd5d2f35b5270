/*
 * Ready-made refusals that KycVerification returns instead of throwing, and that KycApi passes to
 * Envelope.Fail. They are shared static instances.
 */
using Kobrin.Server.Http;

namespace Kobrin.Server.Compliance.Kyc;

/// <summary>The refusals of the KYC steps. A text before a colon is the heading the app shows.</summary>
public static class KycErrors
{
    public static readonly ApiError InvalidAadhaar = new("error", "ER11010", "Invalid Aadhaar: please enter your 12-digit Aadhaar number.");
    public static readonly ApiError AadhaarNotLinked = new("error", "ER11066", "Aadhaar not linked: this Aadhaar is not linked to your mobile number. Please upload your Aadhaar instead.");
    /// <summary>
    /// Has the same code as AlreadyVerified, ER11045, so only the text tells the two apart.
    /// </summary>
    public static readonly ApiError VerifiedElsewhere = new("error", "ER11045", "Already linked: this document is verified on another account.");
    public static readonly ApiError AlreadyVerified = new("error", "ER11045", "Already verified: this document is already verified on your account.");
    public static readonly ApiError WrongOtp = new("error", "ER11001", "Wrong OTP: the OTP doesn't match. Please try again.");
    /// <summary>
    /// Also the answer to a reference that is unknown or belongs to another player.
    /// </summary>
    public static readonly ApiError OtpExpired = new("error", "ER11002", "OTP expired: please request a new OTP.");
    /// <summary>
    /// Returned from the wrong guess that reaches the limit onwards, even if a later code is right.
    /// </summary>
    public static readonly ApiError OtpAttemptsExhausted = new("error", "ER11005", "Too many attempts: please request a new OTP.");
    /// <summary>
    /// Covers both a malformed PAN and a well-formed one for which the provider finds no holder.
    /// </summary>
    public static readonly ApiError InvalidPan = new("error", "ER11033", "Invalid PAN: please enter your 10-character PAN, as printed on the card.");
    public static readonly ApiError NameMismatch = new("error", "ER11034", "Name mismatch: the name on your PAN does not match the name on your Aadhaar.");
    public static readonly ApiError AadhaarFirst = new("error", "ER11035", "Aadhaar first: please verify your Aadhaar before your PAN.");
}
