using System.Data.Common;
using Dapper;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Lobby;

/// <summary>
/// Enters a player into a live tournament in one transaction: checks the tier, the entry limit, the seats and the
/// balance, charges the fee to the ledger and writes the entry, both under one idempotency key, so a replayed
/// request neither pays nor enters twice. Templates entered by watching an ad are free here; checking the ad proof is the
/// caller's job.
/// </summary>
public sealed class TournamentEntries(Database database, WalletLedger ledger, TierProgression progression, TimeProvider clock)
{
    public Task<EntryResult> EnterAsync(long userId, long tournamentId, string idempotencyKey, CancellationToken ct = default) =>
        database.InTransactionAsync((connection, transaction) => EnterAsync(connection, transaction, userId, tournamentId, idempotencyKey), ct);

    /// <summary>Enters inside the caller's transaction, so that the entry and what it pays for commit together.</summary>
    public async Task<EntryResult> EnterAsync(DbConnection connection, DbTransaction transaction, long userId, long tournamentId, string idempotencyKey)
    {
        await database.LockAsync(connection, transaction, $"entries:{userId}");
        // Seats are counted and taken under the tournament's lock, which its conclusion takes too.
        await database.LockAsync(connection, transaction, TournamentLock(tournamentId));
        var key = "entry:" + idempotencyKey;
        var earlier = await connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT id FROM entries WHERE idempotency_key = @key AND user_id = @userId", new { key, userId }, transaction);
        if (earlier is { } earlierId)
            return new EntryResult(EntryOutcome.AlreadyEntered, earlierId);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var tournament = await TournamentCatalog.TournamentAsync(connection, transaction, tournamentId);
        var template = tournament is null ? null : await TournamentCatalog.TemplateAsync(connection, transaction, tournament.TemplateId);
        if (tournament is null || template is null)
            return new EntryResult(EntryOutcome.UnknownTournament);
        if (!tournament.IsLiveAt(now))
            return new EntryResult(EntryOutcome.NotLive);
        if (!(await progression.ProgressAsync(connection, transaction, userId)).IsOpen(template.Tier))
            return new EntryResult(EntryOutcome.TierLocked);
        if (template.MaxEntriesPerUser >= 0
            && await TournamentCatalog.EntryCountAsync(connection, transaction, tournamentId, userId) >= template.MaxEntriesPerUser)
            return new EntryResult(EntryOutcome.EntryLimitReached);
        if (template.MaxUserCount > 0
            && await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM entries WHERE tournament_id = @tournamentId", new { tournamentId }, transaction)
                >= template.MaxUserCount)
            return new EntryResult(EntryOutcome.TournamentFull);

        var feeType = template.EnableAd || template.EntryFeeAmount <= 0 ? 0 : template.EntryFeeType;
        if (feeType != 0)
        {
            var charge = await ledger.ApplyAsync(connection, transaction, new LedgerChange(
                userId, Currency.FromKind(feeType), -Currency.ToLedgerUnits(feeType, template.EntryFeeAmount),
                "ENTRY_FEE", key, $"tournament:{tournamentId}"));
            if (!charge.Succeeded)
                return new EntryResult(EntryOutcome.InsufficientFunds);
        }
        var entryId = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO entries (tournament_id, user_id, fee_type, fee_amount, idempotency_key, created_at)
            VALUES (@tournamentId, @userId, @feeType, @fee, @key, @now) RETURNING id
            """,
            new { tournamentId, userId, feeType, fee = feeType == 0 ? 0 : template.EntryFeeAmount, key, now }, transaction);
        return new EntryResult(EntryOutcome.Entered, entryId);
    }

    /// <summary>The lock that serialises a tournament's entries with its conclusion.</summary>
    internal static string TournamentLock(long tournamentId) => $"tournament:{tournamentId}";
}
