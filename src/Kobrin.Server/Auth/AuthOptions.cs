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

    public int OtpMaxPerNumberPerHour { get; set; } = 5;
    public int OtpMaxPerDevicePerHour { get; set; } = 10;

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
