using System.Data.Common;
using Dapper;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Auth;

/// <summary>
/// Issues, checks and refreshes the credentials of a login. Only SHA-256 hashes of the tokens are stored.
/// <see cref="AuthenticateAsync"/> is the check for every caller holding an access token (REST and socket):
/// a valid token gives the user id; an expired one "authentication"/"ER33012"; a missing, unknown or logged-out
/// one "ER00001"; one ended by a login on another device "ER11006"; a deactivated account "ER11064".
/// </summary>
public sealed class AccessTokens(Database database, TimeProvider clock, IOptions<AuthOptions> options)
{
    private readonly AuthOptions _options = options.Value;

    public async Task<AuthResult> AuthenticateAsync(string? accessToken, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(accessToken) || accessToken.Length > 256)
            return new AuthResult(0, Errors.Unauthorized);
        await using var connection = await database.OpenAsync(ct);
        var row = await connection.QuerySingleOrDefaultAsync<TokenRow>(
            """
            SELECT a.user_id, a.expires_at, s.revoked_reason, u.status AS user_status
            FROM access_tokens a JOIN sessions s ON s.id = a.session_id JOIN users u ON u.id = a.user_id
            WHERE a.token_hash = @hash
            """,
            new { hash = Secrets.HashToken(accessToken) });
        if (row is null)
            return new AuthResult(0, Errors.Unauthorized);
        var refusal = Refusal(row.RevokedReason, row.UserStatus)
            ?? (row.ExpiresAt <= Now ? Errors.TokenExpired : null);
        return new AuthResult(refusal is null ? row.UserId : 0, refusal);
    }

    /// <summary>
    /// New tokens for the session of <paramref name="refreshToken"/>. The refresh token rotates: the one presented
    /// stays valid until its replacement is used once (so a lost reply costs nothing), and a retired one presented
    /// again ends the session, as only a copy of it can be asking.
    /// </summary>
    public async Task<(RefreshedTokens? Tokens, ApiError? Error)> RefreshAsync(string? refreshToken, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 256)
            return (null, Errors.Unauthorized);
        var hash = Secrets.HashToken(refreshToken);
        return await database.InTransactionAsync<(RefreshedTokens?, ApiError?)>(async (connection, transaction) =>
        {
            var sessionId = await connection.ExecuteScalarAsync<long?>(
                """
                SELECT id FROM sessions WHERE refresh_hash = @hash OR previous_refresh_hash = @hash
                UNION ALL SELECT session_id FROM retired_refresh_tokens WHERE token_hash = @hash
                """,
                new { hash }, transaction);
            if (sessionId is null)
                return (null, Errors.Unauthorized);
            await database.LockAsync(connection, transaction, "session:" + sessionId);
            var session = await connection.QuerySingleAsync<SessionRow>(
                """
                SELECT s.id, s.user_id, s.refresh_hash, s.previous_refresh_hash, s.refresh_expires_at, s.revoked_reason,
                       u.status AS user_status
                FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.id = @sessionId
                """,
                new { sessionId }, transaction);
            var refusal = Refusal(session.RevokedReason, session.UserStatus);
            if (refusal is not null)
                return (null, refusal);
            if (session.RefreshExpiresAt <= Now)
                return (null, Errors.Unauthorized);
            if (hash != session.RefreshHash && hash != session.PreviousRefreshHash)
            {
                await connection.ExecuteAsync(
                    "UPDATE sessions SET revoked_reason = 'REFRESH_REUSED', revoked_at = @now WHERE id = @sessionId",
                    new { sessionId, now = Now }, transaction);
                return (null, Errors.Unauthorized);
            }
            // The current token in use retires the one before it; the one before it in use again (its reply
            // never arrived) retires the replacement nobody received.
            var retired = hash == session.RefreshHash ? session.PreviousRefreshHash : session.RefreshHash;
            if (retired is not null)
            {
                await connection.ExecuteAsync(
                    "INSERT INTO retired_refresh_tokens (token_hash, session_id, retired_at) VALUES (@retired, @sessionId, @now)",
                    new { retired, sessionId, now = Now }, transaction);
            }
            var refresh = Secrets.NewToken();
            await connection.ExecuteAsync(
                "UPDATE sessions SET refresh_hash = @next, previous_refresh_hash = @hash WHERE id = @sessionId",
                new { next = Secrets.HashToken(refresh), hash, sessionId }, transaction);
            return (new RefreshedTokens(await AddAccessTokenAsync(connection, transaction, session.Id, session.UserId), refresh), null);
        }, ct);
    }

    /// <summary>
    /// Ends the session of <paramref name="accessToken"/> at once, refresh token included; an expired token still
    /// names its session. False when the token is unknown or its session has ended already.
    /// </summary>
    public async Task<bool> LogOutAsync(string? accessToken, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(accessToken) || accessToken.Length > 256)
            return false;
        await using var connection = await database.OpenAsync(ct);
        var ended = await connection.ExecuteAsync(
            """
            UPDATE sessions SET revoked_reason = 'LOGOUT', revoked_at = @now
            WHERE id = (SELECT session_id FROM access_tokens WHERE token_hash = @hash) AND revoked_reason IS NULL
            """,
            new { hash = Secrets.HashToken(accessToken), now = Now });
        return ended > 0;
    }

    /// <summary>Starts a session for a verified login inside the caller's transaction.</summary>
    internal async Task<(string AccessToken, string RefreshToken)> StartSessionAsync(
        DbConnection connection, DbTransaction transaction, long userId, string deviceId)
    {
        if (_options.OneDevicePerAccount)
        {
            await connection.ExecuteAsync(
                """
                UPDATE sessions SET revoked_reason = 'NEW_DEVICE', revoked_at = @now
                WHERE user_id = @userId AND device_id <> @deviceId AND revoked_reason IS NULL
                """,
                new { userId, deviceId, now = Now }, transaction);
        }
        var refresh = Secrets.NewToken();
        var sessionId = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO sessions (user_id, device_id, refresh_hash, created_at, refresh_expires_at)
            VALUES (@userId, @deviceId, @hash, @now, @expires) RETURNING id
            """,
            new { userId, deviceId, hash = Secrets.HashToken(refresh), now = Now, expires = Now + (long)_options.RefreshTokenLifetime.TotalMilliseconds },
            transaction);
        return (await AddAccessTokenAsync(connection, transaction, sessionId, userId), refresh);
    }

    private async Task<string> AddAccessTokenAsync(DbConnection connection, DbTransaction transaction, long sessionId, long userId)
    {
        var token = Secrets.NewToken();
        await connection.ExecuteAsync(
            """
            INSERT INTO access_tokens (token_hash, session_id, user_id, created_at, expires_at)
            VALUES (@hash, @sessionId, @userId, @now, @expires)
            """,
            new { hash = Secrets.HashToken(token), sessionId, userId, now = Now, expires = Now + (long)_options.AccessTokenLifetime.TotalMilliseconds },
            transaction);
        return token;
    }

    private static ApiError? Refusal(string? revokedReason, string userStatus) =>
        userStatus == UserStatus.Deactivated ? Errors.Deactivated
        : revokedReason == "NEW_DEVICE" ? Errors.SignedInElsewhere
        : revokedReason is not null ? Errors.Unauthorized
        : null;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed class TokenRow
    {
        public long UserId { get; init; }
        public long ExpiresAt { get; init; }
        public string? RevokedReason { get; init; }
        public string UserStatus { get; init; } = "";
    }

    private sealed class SessionRow
    {
        public long Id { get; init; }
        public long UserId { get; init; }
        public string RefreshHash { get; init; } = "";
        public string? PreviousRefreshHash { get; init; }
        public long RefreshExpiresAt { get; init; }
        public string? RevokedReason { get; init; }
        public string UserStatus { get; init; } = "";
    }
}
