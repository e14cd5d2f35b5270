using System.Data.Common;
using Dapper;
using Kobrin.Server.Auth;
using Kobrin.Server.Games;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Ads;

/// <summary>
/// One-time nonces bound to a player and a template, handed out with each rewarded ad. The ad-watch proof is
/// signed with a key every client knows, so only a nonce the server handed out to this player for this template,
/// not yet used and not older than <see cref="GameSettings.AdProofMaxAgeSeconds"/>, makes a proof count.
/// </summary>
public sealed class AdNonces(Database database, TimeProvider clock, IOptions<GameSettings> options)
{
    /// <summary>Fresh nonces a player may hold unused at once, so asking in a loop fills no table.</summary>
    public const int MaxOutstanding = 5;

    private long MaxAgeMs => options.Value.AdProofMaxAgeSeconds * 1000L;

    /// <summary>A new nonce; null while the player already holds <see cref="MaxOutstanding"/> fresh unused ones.</summary>
    public Task<string?> IssueAsync(long userId, long templateId, CancellationToken ct = default) =>
        database.InTransactionAsync<string?>(async (connection, transaction) =>
        {
            await database.LockAsync(connection, transaction, "ad-nonces:" + userId);
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await connection.ExecuteAsync(
                "DELETE FROM ad_nonces WHERE user_id = @userId AND used_at IS NULL AND issued_at <= @stale",
                new { userId, stale = now - MaxAgeMs }, transaction);
            var outstanding = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ad_nonces WHERE user_id = @userId AND used_at IS NULL", new { userId }, transaction);
            if (outstanding >= MaxOutstanding)
                return null;
            var nonce = Secrets.NewToken();
            await connection.ExecuteAsync(
                "INSERT INTO ad_nonces (nonce_hash, user_id, template_id, issued_at) VALUES (@hash, @userId, @templateId, @now)",
                new { hash = Secrets.HashToken(nonce), userId, templateId, now }, transaction);
            return nonce;
        }, ct);

    /// <summary>True when <paramref name="nonce"/> was handed to the player for the template, is fresh and unused.</summary>
    internal async Task<bool> IsUsableAsync(DbConnection connection, DbTransaction transaction, string? nonce, long userId, long templateId, long nowMs)
    {
        if (string.IsNullOrEmpty(nonce) || nonce.Length > 256)
            return false;
        return await connection.ExecuteScalarAsync<long>(
            """
            SELECT COUNT(*) FROM ad_nonces
            WHERE nonce_hash = @hash AND user_id = @userId AND template_id = @templateId AND used_at IS NULL AND issued_at > @fresh
            """,
            new { hash = Secrets.HashToken(nonce), userId, templateId, fresh = nowMs - MaxAgeMs }, transaction) > 0;
    }

    internal static Task UseAsync(DbConnection connection, DbTransaction transaction, string nonce, string sessionId, long nowMs) =>
        connection.ExecuteAsync(
            "UPDATE ad_nonces SET used_at = @nowMs, session_id = @sessionId WHERE nonce_hash = @hash",
            new { hash = Secrets.HashToken(nonce), sessionId, nowMs }, transaction);
}
