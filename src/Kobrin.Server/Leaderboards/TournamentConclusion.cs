using Dapper;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Leaderboards;

/// <summary>
/// Concludes tournaments: freezes the ranking into tournament_results and gives each entry the prize of its rank.
/// It happens once, whichever instance tries and however often: the update that sets concluded_at only where it
/// is still NULL commits together with the results, so every later attempt, concurrent or not, changes nothing.
/// </summary>
public sealed class TournamentConclusion(Database database, TimeProvider clock, ILogger<TournamentConclusion> log)
{
    private const int BatchSize = 100;

    /// <summary>
    /// Concludes the tournaments whose results are due: "result_out_at" has passed and none of their games still
    /// runs (a running game may finish on its clock; the game sweeper ends the abandoned ones). Returns how many
    /// this call concluded.
    /// </summary>
    public async Task<int> ConcludeDueAsync(CancellationToken ct = default)
    {
        List<long> due;
        await using (var connection = await database.OpenAsync(ct))
        {
            due = (await connection.QueryAsync<long>(
                """
                SELECT t.id FROM tournaments t
                WHERE t.concluded_at IS NULL AND t.result_out_at <= @now
                  AND NOT EXISTS (SELECT 1 FROM games g WHERE g.tournament_id = t.id AND g.ended_at IS NULL)
                ORDER BY t.result_out_at LIMIT @BatchSize
                """,
                new { now = Now, BatchSize })).ToList();
        }
        var concluded = 0;
        foreach (var id in due)
        {
            if (await ConcludeAsync(id, endNow: false, ct) == true)
                concluded++;
        }
        return concluded;
    }

    /// <summary>
    /// Ends the tournament now (no more entries) and concludes it at once; a game still running counts with the
    /// score it has stored so far. False when it was concluded before, null when there is no such tournament.
    /// </summary>
    public Task<bool?> ConcludeNowAsync(long tournamentId, CancellationToken ct = default) => ConcludeAsync(tournamentId, endNow: true, ct);

    private async Task<bool?> ConcludeAsync(long tournamentId, bool endNow, CancellationToken ct)
    {
        var now = Now;
        var (concluded, entries, winners) = await database.InTransactionAsync<(bool?, int, int)>(async (connection, transaction) =>
        {
            await database.LockAsync(connection, transaction, TournamentEntries.TournamentLock(tournamentId));
            var tournament = await TournamentCatalog.TournamentAsync(connection, transaction, tournamentId);
            if (tournament is null)
                return (null, 0, 0);
            var claimed = await connection.ExecuteAsync(
                """
                UPDATE tournaments SET concluded_at = @now,
                    ends_at = CASE WHEN @endNow AND ends_at > @now THEN @now ELSE ends_at END,
                    result_out_at = CASE WHEN @endNow AND result_out_at > @now THEN @now ELSE result_out_at END
                WHERE id = @tournamentId AND concluded_at IS NULL AND (@endNow OR result_out_at <= @now)
                """,
                new { now, endNow, tournamentId }, transaction);
            if (claimed == 0)
                return (false, 0, 0);
            var template = await TournamentCatalog.TemplateOfAsync(connection, transaction, tournament);
            var (entries, prizes) = await TournamentRanking.FreezeAsync(connection, transaction, tournamentId, PrizeTable.Parse(template.PrizeDistribution));
            return (true, entries, prizes);
        }, ct);
        if (concluded == true)
            log.LogInformation("Tournament {Tournament} concluded: {Entries} entries, {Winners} prizes", tournamentId, entries, winners);
        return concluded;
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
