namespace Kobrin.Server.Compliance.Kyc;

/// <summary>Settings of section "Kobrin:Kyc".</summary>
public sealed class KycOptions
{
    public const string Section = "Kobrin:Kyc";

    /// <summary>The identity service: "sandbox" (the only one so far).</summary>
    public string Provider { get; set; } = "sandbox";

    public TimeSpan OtpLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong codes allowed against one Aadhaar OTP before it is void.</summary>
    public int OtpMaxAttempts { get; set; } = 5;

    /// <summary>Key of the hash under which Aadhaar numbers are compared; empty makes one and keeps it in the database.</summary>
    public string AadhaarHashKey { get; set; } = "";
}
