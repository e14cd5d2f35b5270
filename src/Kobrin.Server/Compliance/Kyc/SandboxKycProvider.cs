/*
 * Plays the identity service with the server's own database and SMS outbox. SendAadhaarOtpAsync
 * stores a salted, keyed hash of a random code under a new reference and texts the code;
 * CheckAadhaarOtpAsync finds the row by that reference, compares hashes, and records either a
 * failed attempt or the use of the code. The row is the only state the two share, so a check works
 * after a restart as long as the OtpSecret key is unchanged. PAN names are worked out from the PAN
 * alone, without storage.
 */
using System.Security.Cryptography;
using Dapper;
using Kobrin.Server.Auth;
using Kobrin.Server.Sms;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Compliance.Kyc;

/// <summary>
/// The identity service of development and tests, behaving like the real one with documented test values:
/// every valid Aadhaar is linked to the player's own mobile (the OTP goes through the SMS channel, so the
/// development outbox receives it) except numbers starting "9999"; every identity is named
/// <see cref="Name"/> except PANs whose fifth character is "Z".
/// </summary>
public sealed class SandboxKycProvider(Database database, OtpSecret secret, SmsOutbox sms, TimeProvider clock, IOptions<KycOptions> options)
    : IKycProvider
{
    public const string Name = "KOBRIN TEST PLAYER";
    public const string OtherName = "KOBRIN OTHER PERSON";

    private readonly KycOptions _options = options.Value;

    public async Task<string?> SendAadhaarOtpAsync(string aadhaar, string mobile, CancellationToken ct)
    {
        // KycVerification turns this null into AadhaarNotLinked, and no row or message is made.
        if (aadhaar.StartsWith("9999", StringComparison.Ordinal))
            return null;
        var reference = "AK" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        // The upper bound is exclusive, giving 0 to 999999, and D6 pads with zeros: 42 becomes
        // 000042. The check relies on this fixed length of six.
        var otp = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        var salt = RandomNumberGenerator.GetBytes(16);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using (var connection = await database.OpenAsync(ct))
        {
            // The expiry is fixed when the code is made: with the default ten minutes it is now +
            // 600,000 ms, and a later change of the setting does not move it.
            await connection.ExecuteAsync(
                """
                INSERT INTO sandbox_aadhaar_otps (reference_number, salt, code_hash, created_at, expires_at)
                VALUES (@reference, @salt, @hash, @now, @expires)
                """,
                new { reference, salt, hash = secret.Hash(salt, otp), now, expires = now + (long)_options.OtpLifetime.TotalMilliseconds });
        }
        // Sent after the row is stored, so a code that arrives can already be checked.
        await sms.SendAsync(mobile, $"{otp} is the OTP for your Aadhaar verification on Kobrin. It is valid for {_options.OtpLifetime.TotalMinutes:0} minutes.", ct);
        return reference;
    }

    public Task<AadhaarOtpCheck> CheckAadhaarOtpAsync(string reference, string otp, CancellationToken ct) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // Taken before the read so that checks of one reference run one after another.
            // Otherwise two wrong guesses could read the same count and be recorded as one, or one
            // code could be accepted twice.
            await database.LockAsync(connection, transaction, "aadhaar-otp:" + reference);
            var row = await connection.QuerySingleOrDefaultAsync<OtpRow>(
                "SELECT * FROM sandbox_aadhaar_otps WHERE reference_number = @reference", new { reference }, transaction);
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // A code is already expired at the exact millisecond of ExpiresAt. This test comes
            // before the attempt limit, so an old, exhausted code is reported as Expired.
            if (row is null || row.ConsumedAt is not null || row.ExpiresAt <= now)
                return new AadhaarOtpCheck(AadhaarOtpOutcome.Expired);
            if (row.FailedAttempts >= _options.OtpMaxAttempts)
                return new AadhaarOtpCheck(AadhaarOtpOutcome.AttemptsExhausted);
            // A code of the wrong length skips the hash but still counts as a failed attempt.
            // FixedTimeEquals keeps the comparison time from showing how many bytes matched.
            if (otp.Length != 6 || !CryptographicOperations.FixedTimeEquals(secret.Hash(row.Salt, otp), row.CodeHash))
            {
                var failed = row.FailedAttempts + 1;
                await connection.ExecuteAsync(
                    "UPDATE sandbox_aadhaar_otps SET failed_attempts = @failed WHERE reference_number = @reference",
                    new { failed, reference }, transaction);
                // With the default limit of 5, the fourth wrong code gives WrongOtp and the fifth
                // gives AttemptsExhausted at once. The result is returned, not thrown, because the
                // new count must be committed.
                return new AadhaarOtpCheck(failed >= _options.OtpMaxAttempts ? AadhaarOtpOutcome.AttemptsExhausted : AadhaarOtpOutcome.WrongOtp);
            }
            // Makes the code single-use: a second check of this reference finds ConsumedAt set and
            // answers Expired.
            await connection.ExecuteAsync(
                "UPDATE sandbox_aadhaar_otps SET consumed_at = @now WHERE reference_number = @reference", new { now, reference }, transaction);
            return new AadhaarOtpCheck(AadhaarOtpOutcome.Verified, Name);
        }, ct);

    /// <summary>
    /// Needs at least five characters and an upper-case letter; PanNumber.Parse ensures both before
    /// KycVerification calls this.
    /// </summary>
    public Task<string?> PanHolderNameAsync(string pan, CancellationToken ct) =>
        Task.FromResult<string?>(pan[4] == 'Z' ? OtherName : Name);

    private sealed class OtpRow
    {
        public byte[] Salt { get; init; } = [];
        public byte[] CodeHash { get; init; } = [];
        public long ExpiresAt { get; init; }
        public long FailedAttempts { get; init; }
        public long? ConsumedAt { get; init; }
    }
}
