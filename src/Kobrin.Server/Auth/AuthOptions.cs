namespace Kobrin.Server.Auth;

/// <summary>Settings of section "Kobrin:Auth": token lifetimes, OTP limits and account switches.</summary>
public sealed class AuthOptions
{
    public const string Section = "Kobrin:Auth";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);
    public TimeSpan OtpLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A second request for the same number within this time re-uses the code already sent.</summary>
    public TimeSpan OtpResendInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// OTPs one device may ask for one number. Requests from other devices do not count, so nobody can lock a
    /// number out by asking for it; the resend interval still allows one SMS to a number at a time.
    /// </summary>
    public int OtpMaxPerNumberPerHour { get; set; } = 5;

    public int OtpMaxPerDevicePerHour { get; set; } = 10;

    /// <summary>OTP requests, and also login attempts, from one source address (an IPv6 /64) per hour.</summary>
    public int OtpMaxPerSourcePerHour { get; set; } = 60;

    /// <summary>OTP requests from everyone together per hour: what the SMS budget allows.</summary>
    public int OtpMaxPerHour { get; set; } = 10_000;

    /// <summary>Digits of a code; the splash reply tells the client how many boxes to draw.</summary>
    public int OtpLength { get; set; } = 6;

    /// <summary>
    /// Key of the OTP hashes; empty means a key file in the data folder. Required with PostgreSQL, where
    /// instances on other machines must hash alike.
    /// </summary>
    public string OtpKey { get; set; } = "";

    /// <summary>Wrong codes allowed against one OTP before it is void.</summary>
    public int OtpMaxAttempts { get; set; } = 5;

    /// <summary>While true nobody can sign in (existing tokens keep working).</summary>
    public bool SignInPaused { get; set; }

    /// <summary>A login on a new device ends the sessions of the account's other devices.</summary>
    public bool OneDevicePerAccount { get; set; } = true;

    /// <summary>Gems credited to a new account so that a first gems-tier game is possible.</summary>
    public long WelcomeGems { get; set; } = 100;
}
