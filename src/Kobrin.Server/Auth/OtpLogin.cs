/*
 * Issues and checks login codes, with the rows of the otps table as the only state shared between
 * the two steps. RequestAsync stores a new hashed code and hands the plain one to the SMS outbox
 * once its transaction is over. VerifyAsync compares a typed code with the newest row for the
 * number, marks the row consumed, finds or creates the account and starts a session, all in one
 * transaction. Both take the same per-number lock first, so requests and logins for one number run
 * one after another.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Kobrin.Server.Http;
using Kobrin.Server.Profile;
using Kobrin.Server.Sms;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Auth;

/// <summary>
/// Sign-in by one-time password. Codes are <see cref="AuthOptions.OtpLength"/> random digits, stored only as a
/// salted HMAC under a key kept outside the database, valid for <see cref="AuthOptions.OtpLifetime"/> and for
/// <see cref="AuthOptions.OtpMaxAttempts"/> wrong tries. Requests are limited per number and device and per
/// device per hour (per source and overall by <see cref="OtpRateLimits"/>); a repeat within the resend interval
/// re-uses the code already sent, so a request replayed after a network loss sends nothing new.
/// </summary>
public sealed class OtpLogin(
    Database database, Accounts accounts, AccessTokens tokens, OtpSecret secret, SmsOutbox sms, TimeProvider clock, IOptions<AuthOptions> options)
{
    private const long HourMs = 3_600_000;
    private readonly AuthOptions _options = options.Value;

    public async Task<ApiError?> RequestAsync(string mobile, string deviceId, CancellationToken ct = default)
    {
        if (_options.SignInPaused)
            return Errors.SignInPaused;
        var now = Now;
        // The pair has three outcomes: an error alone is a refusal, a code alone is a new code
        // still to be sent, and two nulls mean the earlier code stands and no SMS goes out.
        var (error, code) = await database.InTransactionAsync<(ApiError?, string?)>(async (connection, transaction) =>
        {
            // The key must stay the same as in VerifyAsync. Without the lock, two simultaneous
            // requests could both miss the other's row and send two codes.
            await database.LockAsync(connection, transaction, "otp:" + mobile);
            // An unknown number gives no user and carries on, because the account is created only
            // at the first correct login.
            var user = await Accounts.FindAsync(connection, transaction, mobile);
            if (user?.Status == UserStatus.Deactivated)
                return (Errors.Deactivated, null);
            var latest = await LatestAsync(connection, transaction, mobile);
            // Only a code that could still log someone in is re-used; a consumed, expired or
            // exhausted one is replaced at once. With a 30-second interval, a repeat after 29,999
            // ms sends nothing and one after 30,000 ms gets a new code. This comes before the
            // limits, so a repeat is neither refused by them nor counted.
            if (latest is not null && latest.ConsumedAt is null && latest.ExpiresAt > now
                && latest.FailedAttempts < _options.OtpMaxAttempts
                && now - latest.CreatedAt < (long)_options.OtpResendInterval.TotalMilliseconds)
                return (null, null);
            // The limits count stored rows over a rolling hour, so used and expired codes count
            // too. With a limit of 5, five rows in the last hour refuse the sixth request.
            var sentToNumber = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM otps WHERE mobile = @mobile AND device_id = @deviceId AND created_at > @since",
                new { mobile, deviceId, since = now - HourMs }, transaction);
            var sentToDevice = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM otps WHERE device_id = @deviceId AND created_at > @since", new { deviceId, since = now - HourMs }, transaction);
            if (sentToNumber >= _options.OtpMaxPerNumberPerHour || sentToDevice >= _options.OtpMaxPerDevicePerHour)
                return (Errors.TooManyOtpRequests, null);
            var otp = Secrets.NewOtp(_options.OtpLength);
            // A fresh salt for each row makes equal codes hash differently; it is stored beside
            // the hash because VerifyAsync needs it to repeat the calculation.
            var salt = RandomNumberGenerator.GetBytes(16);
            await connection.ExecuteAsync(
                """
                INSERT INTO otps (mobile, device_id, salt, code_hash, created_at, expires_at)
                VALUES (@mobile, @deviceId, @salt, @hash, @now, @expires)
                """,
                new { mobile, deviceId, salt, hash = secret.Hash(salt, otp), now, expires = now + (long)_options.OtpLifetime.TotalMilliseconds },
                transaction);
            return (null, otp);
        }, ct);
        // Sending waits until the transaction has ended, so the row is there before the user can
        // type the code, and the number's lock is not held during the send.
        if (code is not null)
            await sms.SendAsync(mobile, $"{code} is your Kobrin login code. Do not share it with anyone.", ct);
        return error;
    }

    /// <summary>
    /// Checks <paramref name="code"/> against the newest OTP of the number. A correct code sent again from the
    /// same device while it is still valid (a login replayed after a lost reply) is answered like the first time.
    /// </summary>
    public Task<(LoginResult? Login, ApiError? Error)> VerifyAsync(string mobile, string code, string deviceId, CancellationToken ct = default)
    {
        if (_options.SignInPaused)
            return Task.FromResult<(LoginResult?, ApiError?)>((null, Errors.SignInPaused));
        return database.InTransactionAsync<(LoginResult?, ApiError?)>(async (connection, transaction) =>
        {
            // The failure count below is read and then written back as a number, so without this
            // lock two parallel wrong guesses could be counted as one.
            await database.LockAsync(connection, transaction, "otp:" + mobile);
            // Read after the lock is granted, so time spent waiting counts towards the code's
            // expiry.
            var now = Now;
            var otp = await LatestAsync(connection, transaction, mobile);
            if (otp is null)
                return (null, Errors.WrongOtp);
            if (otp.ExpiresAt <= now)
                return (null, Errors.OtpExpired);
            // Checked before the code is compared, so even the right code is refused once the
            // tries are used up.
            if (otp.FailedAttempts >= _options.OtpMaxAttempts)
                return (null, Errors.OtpAttemptsExhausted);
            // A wrong length counts as a failed try as well. The fixed-time comparison keeps the
            // response time from showing how much of the hash matched.
            if (code.Length != _options.OtpLength || !CryptographicOperations.FixedTimeEquals(secret.Hash(otp.Salt, code), otp.CodeHash))
            {
                // With a limit of 5, wrong tries one to four answer WrongOtp; the fifth stores 5
                // and already answers that the attempts are exhausted.
                var failed = otp.FailedAttempts + 1;
                await connection.ExecuteAsync("UPDATE otps SET failed_attempts = @failed WHERE id = @Id", new { failed, otp.Id }, transaction);
                return (null, failed >= _options.OtpMaxAttempts ? Errors.OtpAttemptsExhausted : Errors.WrongOtp);
            }
            // A consumed code works again only on the device it was requested from; elsewhere it
            // answers as expired.
            if (otp.ConsumedAt is not null && otp.DeviceId != deviceId)
                return (null, Errors.OtpExpired);
            // A replay takes the user recorded at the first login and never creates an account, so
            // created is false for it.
            var (userId, status, created) = otp.ConsumedUserId is { } consumedBy
                ? (consumedBy, await connection.ExecuteScalarAsync<string>("SELECT status FROM users WHERE id = @consumedBy", new { consumedBy }, transaction) ?? "", false)
                : await accounts.FindOrCreateAsync(connection, transaction, mobile);
            if (status == UserStatus.Deactivated)
                return (null, Errors.Deactivated);
            // The stored flag keeps a replay's answer the same: the first login creates the
            // account and saves 1, and the replay, with created false, still reports a sign-up.
            var signedUp = created || otp.SignedUp != 0;
            if (otp.ConsumedAt is null)
            {
                await connection.ExecuteAsync(
                    "UPDATE otps SET consumed_at = @now, consumed_user_id = @userId, signed_up = @signedUp WHERE id = @Id",
                    new { now, userId, signedUp = signedUp ? 1 : 0, otp.Id }, transaction);
            }
            // Runs inside the same transaction, so the code is not used up unless the session is
            // stored too. A replay gets a session start of its own.
            var (access, refresh) = await tokens.StartSessionAsync(connection, transaction, userId, deviceId);
            return (new LoginResult(userId, access, refresh, signedUp), null);
        }, ct);
    }

    /// <summary>
    /// The highest id decides which code is newest, so issuing a code retires all earlier ones for
    /// that number. Gives null when the number has no row.
    /// </summary>
    private static Task<OtpRow?> LatestAsync(DbConnection connection, DbTransaction transaction, string mobile) =>
        connection.QuerySingleOrDefaultAsync<OtpRow>(
            "SELECT * FROM otps WHERE mobile = @mobile ORDER BY id DESC LIMIT 1", new { mobile }, transaction);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed class OtpRow
    {
        public long Id { get; init; }
        public string DeviceId { get; init; } = "";
        public byte[] Salt { get; init; } = [];
        public byte[] CodeHash { get; init; } = [];
        public long CreatedAt { get; init; }
        public long ExpiresAt { get; init; }
        public long FailedAttempts { get; init; }
        /// <summary>
        /// Null until the first correct login, which sets it together with ConsumedUserId; replays
        /// leave both unchanged.
        /// </summary>
        public long? ConsumedAt { get; init; }
        public long? ConsumedUserId { get; init; }
        public long SignedUp { get; init; }
        public string Mobile { get; init; } = "";
    }
}
