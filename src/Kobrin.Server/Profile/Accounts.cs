/*
 * Looks up a player by mobile number and, if there is none, inserts the user and credits the
 * welcome gems. Both writes use the caller's connection and transaction, so they stand or fall
 * together with the caller's work.
 */
using System.Data.Common;
using Dapper;
using Kobrin.Server.Auth;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Profile;

/// <summary>Player accounts: found by mobile number, created on the first verified login with the welcome gems.</summary>
public sealed class Accounts(WalletLedger ledger, TimeProvider clock, IOptions<AuthOptions> options)
{
    /// <summary>The account of <paramref name="mobile"/>, created inside the caller's transaction when new.</summary>
    internal async Task<(long UserId, string Status, bool Created)> FindOrCreateAsync(
        DbConnection connection, DbTransaction transaction, string mobile)
    {
        var existing = await FindAsync(connection, transaction, mobile);
        // The stored status is handed back unjudged; whether the account may log in is for the
        // caller to decide.
        if (existing is not null)
            return (existing.Value.UserId, existing.Value.Status, false);
        // The first username is "Player" and the last four characters of the number, so one ending
        // in 3210 gives "Player3210"; a number shorter than four characters would throw.
        var userId = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO users (mobile, username, reference_string, created_at)
            VALUES (@mobile, @username, @reference, @now) RETURNING id
            """,
            new { mobile, username = "Player" + mobile[^4..], reference = Secrets.NewToken()[..8], now = clock.GetUtcNow().ToUnixTimeMilliseconds() },
            transaction);
        if (options.Value.WelcomeGems > 0)
        {
            // The key contains the new user id, which ties the welcome credit to one per account.
            await ledger.ApplyAsync(connection, transaction,
                new LedgerChange(userId, Currency.Gems, options.Value.WelcomeGems, "WELCOME", $"welcome:{userId}"));
        }
        return (userId, UserStatus.Active, true);
    }

    internal static async Task<(long UserId, string Status)?> FindAsync(DbConnection connection, DbTransaction? transaction, string mobile)
    {
        // The nullable tuple makes a missing row come back as null instead of a tuple of default
        // values.
        var row = await connection.QuerySingleOrDefaultAsync<(long, string)?>(
            "SELECT id, status FROM users WHERE mobile = @mobile", new { mobile }, transaction);
        return row;
    }
}
