using System.Data.Common;
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Lobby;

/// <summary>
/// Templates and their recurring tournaments. Tournament k of a template opens at phase + k × period and takes
/// entries for open_ms; its row is created the first time anybody needs it (a UNIQUE key on template and start
/// makes concurrent creation safe), so ids are stable for everyone. Operators add tournaments of their own.
/// </summary>
public sealed class TournamentCatalog(Database database, TimeProvider clock)
{
    private const string TemplateColumns = "SELECT * FROM templates WHERE active = 1";

    public async Task<IReadOnlyList<TemplateRow>> TemplatesAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return (await connection.QueryAsync<TemplateRow>(TemplateColumns + " ORDER BY sorting_preference, id")).ToList();
    }

    public async Task<TemplateRow?> TemplateAsync(long templateId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await TemplateAsync(connection, null, templateId);
    }

    public async Task<TournamentRow?> TournamentAsync(long tournamentId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await TournamentAsync(connection, null, tournamentId);
    }

    /// <summary>The tournament and its template when it takes entries right now; null otherwise.</summary>
    public async Task<(TournamentRow Tournament, TemplateRow Template)?> LiveTournamentAsync(long tournamentId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var tournament = await TournamentAsync(connection, null, tournamentId);
        if (tournament is null || !tournament.IsLiveAt(Now))
            return null;
        var template = await TemplateAsync(connection, null, tournament.TemplateId);
        return template is null ? null : (tournament, template);
    }

    /// <summary>Entries of one player in a tournament, to compare with max_entries_per_user.</summary>
    public async Task<int> EntryCountAsync(long tournamentId, long userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await EntryCountAsync(connection, null, tournamentId, userId);
    }

    /// <summary>A tournament of the template over the given window; null when one of that template starts at that time already.</summary>
    public async Task<long?> CreateAsync(long templateId, long startsAt, long endsAt, long resultOutAt, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at, by_operator)
            VALUES (@templateId, @startsAt, @endsAt, @resultOutAt, 1)
            ON CONFLICT (template_id, starts_at) DO NOTHING RETURNING id
            """,
            new { templateId, startsAt, endsAt, resultOutAt });
    }

    /// <summary>The tournament as the operator sees it, with its status now and its entry count; null when unknown.</summary>
    public async Task<OperatorTournament?> OperatorSummaryAsync(long tournamentId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var tournament = await TournamentAsync(connection, null, tournamentId);
        if (tournament is null)
            return null;
        var template = await TemplateOfAsync(connection, null, tournament);
        var entries = await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM entries WHERE tournament_id = @Id", tournament);
        return new OperatorTournament
        {
            tournament_id = tournament.Id,
            template_id = tournament.TemplateId,
            header_text = template.HeaderText,
            starts_at = tournament.StartsAt,
            ends_at = tournament.EndsAt,
            result_out_at = tournament.ResultOutAt,
            concluded_at = tournament.ConcludedAt,
            status = tournament.StatusAt(Now),
            entry_count = entries,
            max_user_count = template.MaxUserCount,
        };
    }

    /// <summary>The tournament open now (an operator's before the recurring one), or else the next one to open.</summary>
    public async Task<TournamentRow> CurrentOrNextAsync(DbConnection connection, TemplateRow template, long nowMs)
    {
        var byOperator = await connection.QuerySingleOrDefaultAsync<TournamentRow>(
            """
            SELECT * FROM tournaments WHERE template_id = @Id AND by_operator = 1 AND starts_at <= @nowMs AND ends_at > @nowMs
            ORDER BY starts_at, id LIMIT 1
            """,
            new { template.Id, nowMs });
        if (byOperator is not null)
            return byOperator;
        var k = Math.Floor((double)(nowMs - template.PhaseMs) / template.PeriodMs);
        var start = template.PhaseMs + (long)k * template.PeriodMs;
        if (nowMs >= start + template.OpenMs)
            start += template.PeriodMs;
        var end = start + template.OpenMs;
        await connection.ExecuteAsync(
            """
            INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (@Id, @start, @end, @resultOut)
            ON CONFLICT (template_id, starts_at) DO NOTHING
            """,
            new { template.Id, start, end, resultOut = end + template.ResultDelayMs });
        return await connection.QuerySingleAsync<TournamentRow>(
            "SELECT * FROM tournaments WHERE template_id = @Id AND starts_at = @start", new { template.Id, start });
    }

    internal static Task<TemplateRow?> TemplateAsync(DbConnection connection, DbTransaction? transaction, long templateId) =>
        connection.QuerySingleOrDefaultAsync<TemplateRow>(TemplateColumns + " AND id = @templateId", new { templateId }, transaction);

    /// <summary>The template of a tournament, also when the template no longer takes new tournaments.</summary>
    internal static Task<TemplateRow> TemplateOfAsync(DbConnection connection, DbTransaction? transaction, TournamentRow tournament) =>
        connection.QuerySingleAsync<TemplateRow>("SELECT * FROM templates WHERE id = @TemplateId", tournament, transaction);

    internal static Task<TournamentRow?> TournamentAsync(DbConnection connection, DbTransaction? transaction, long tournamentId) =>
        connection.QuerySingleOrDefaultAsync<TournamentRow>("SELECT * FROM tournaments WHERE id = @tournamentId", new { tournamentId }, transaction);

    internal static Task<int> EntryCountAsync(DbConnection connection, DbTransaction? transaction, long tournamentId, long userId) =>
        connection.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM entries WHERE tournament_id = @tournamentId AND user_id = @userId", new { tournamentId, userId }, transaction);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
