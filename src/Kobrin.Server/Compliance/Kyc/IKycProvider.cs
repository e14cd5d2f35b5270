namespace Kobrin.Server.Compliance.Kyc;

/// <summary>The identity service that checks Aadhaar (by an OTP to the number's linked mobile) and PAN.</summary>
public interface IKycProvider
{
    /// <summary>Sends an OTP for <paramref name="aadhaar"/>; its reference, or null when the number is not linked to <paramref name="mobile"/>.</summary>
    Task<string?> SendAadhaarOtpAsync(string aadhaar, string mobile, CancellationToken ct);

    Task<AadhaarOtpCheck> CheckAadhaarOtpAsync(string reference, string otp, CancellationToken ct);

    /// <summary>The name the PAN is issued to, or null when there is no such PAN.</summary>
    Task<string?> PanHolderNameAsync(string pan, CancellationToken ct);
}
