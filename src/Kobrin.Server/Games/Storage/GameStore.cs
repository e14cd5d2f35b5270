using System.Collections.Immutable;
using System.Data.Common;
using System.Text.Json;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Server.Games.Rules;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// Games as rows. A game is stored as its deal, its dealt dice and its accepted selections, and read back by
/// replaying them, so a restarted server (or another instance) rebuilds exactly the game it confirmed.
/// </summary>
public sealed class GameStore(Database database, WalletLedger ledger, GameWriter writer)
{
    private const string Running = "RUNNING";
    private const string Ended = "ENDED";
    private const string GameColumns =
        "id, session_id, user_id, tournament_id, template_id, status, state, created_at, ended_at, bonus_used_ms, "
        + "away_since, started_at, end_reason, submitted_score, result_delivered";

    public async Task<TournamentForGame?> TournamentAsync(int tournamentId)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<TournamentForGame>(
            """
            SELECT t.id, t.template_id, t.starts_at, t.ends_at, p.tier, p.entry_fee_type, p.entry_fee_amount, p.enable_ad,
                   p.max_entries_per_user, p.total_no_of_moves, p.timer_configuration, p.bonus_time, p.dice, p.active
            FROM tournaments t JOIN templates p ON p.id = t.template_id WHERE t.id = @tournamentId
            """,
            new { tournamentId });
    }

    public async Task<bool> TierUnlockedAsync(long userId, string tier)
    {
        if (tier is "" or "GEMS")
            return true;
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM tier_unlocks WHERE user_id = @userId AND tier = @tier", new { userId, tier }) > 0;
    }

    public async Task<int> EntriesAsync(long userId, int tournamentId)
    {
        await using var connection = await database.OpenAsync();
        return await EntriesAsync(connection, null, userId, tournamentId);
    }

    public Task<GameSession?> RunningAsync(long userId, int tournamentId) =>
        LoadAsync("user_id = @userId AND tournament_id = @tournamentId AND ended_at IS NULL", new { userId, tournamentId });

    /// <summary>The player's newest game in the tournament, running or ended.</summary>
    public Task<GameSession?> LatestAsync(long userId, int tournamentId) =>
        LoadAsync("user_id = @userId AND tournament_id = @tournamentId ORDER BY id DESC LIMIT 1", new { userId, tournamentId });

    public Task<GameSession?> BySessionAsync(string sessionId) =>
        LoadAsync("session_id = @sessionId", new { sessionId });

    /// <summary>
    /// Creates the game in one transaction with its entry and its payment: the entry rule is checked, then the
    /// fee is charged once (keyed by the session id) or the ad-watch proof is used up.
    /// </summary>
    public Task<CreateOutcome> CreateAsync(GameSession game, NewGameEntry entry, int maxEntries, long nowMs) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var running = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM games WHERE user_id = @UserId AND tournament_id = @TournamentId AND ended_at IS NULL",
                game, transaction);
            if (running > 0)
                return new CreateOutcome(null, null, null);
            var entries = await EntriesAsync(connection, transaction, game.UserId, game.TournamentId);
            if (maxEntries >= 0 && entries >= maxEntries)
                return new CreateOutcome(null, GameErrors.EntriesUsed, "You have used all your entries in this tournament");

            var key = "entry:" + game.SessionId;
            if (entry.AdDigest is not null)
            {
                var used = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM ad_watch_proofs WHERE digest = @AdDigest", entry, transaction);
                if (used > 0)
                    return new CreateOutcome(null, GameErrors.AdProofRefused, "This ad was already used for an entry");
                await connection.ExecuteAsync(
                    """
                    INSERT INTO ad_watch_proofs (digest, user_id, template_id, watched_at, used_at, session_id)
                    VALUES (@digest, @UserId, @TemplateId, @watched, @nowMs, @SessionId)
                    """,
                    new { digest = entry.AdDigest, game.UserId, game.TemplateId, watched = entry.AdWatchedAt, nowMs, game.SessionId },
                    transaction);
            }
            else if (entry.FeeAmount > 0)
            {
                var charge = await ledger.ApplyAsync(connection, transaction, new LedgerChange(
                    game.UserId, Currency.FromKind(entry.FeeType), -Currency.ToLedgerUnits(entry.FeeType, entry.FeeAmount),
                    "tournament_entry", key, game.TournamentId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                if (!charge.Succeeded)
                    return new CreateOutcome(null, GameErrors.InsufficientBalance, "Not enough balance for the entry fee");
            }

            var entryId = await connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO entries (tournament_id, user_id, fee_type, fee_amount, idempotency_key, created_at)
                VALUES (@TournamentId, @UserId, @feeType, @feeAmount, @key, @nowMs) RETURNING id
                """,
                new { game.TournamentId, game.UserId, feeType = entry.AdDigest is null ? entry.FeeType : 0, feeAmount = entry.AdDigest is null ? entry.FeeAmount : 0, key, nowMs },
                transaction);
            var deal = new StoredDeal
            {
                rules = game.Rules,
                enemies = [.. game.Start.Enemies.Select(BoardState.ToPuck)],
                additional = GameLogic.SetUp(game, nowMs).additional_pucks,
            };
            var gameId = await connection.ExecuteScalarAsync<long>(
                $"""
                INSERT INTO games (session_id, user_id, tournament_id, template_id, entry_id, status, state, score, created_at, updated_at)
                VALUES (@SessionId, @UserId, @TournamentId, @TemplateId, @entryId, '{Running}', @state, 0, @CreatedAtMs, @CreatedAtMs)
                RETURNING id
                """,
                new { game.SessionId, game.UserId, game.TournamentId, game.TemplateId, entryId, state = JsonSerializer.Serialize(deal, WireJson.Options), game.CreatedAtMs },
                transaction);
            await InsertDiceAsync(connection, transaction, gameId, 1, game.Train);
            return new CreateOutcome(game, null, null);
        });

    /// <summary>Stores accepted selections with the game's new state; returns once the commit is durable.</summary>
    public Task SaveSelectionsAsync(GameSession game, IReadOnlyList<AcceptedSelection> selections) =>
        writer.WriteAsync(async (connection, transaction) =>
        {
            var gameId = await GameIdAsync(connection, transaction, game.SessionId);
            await connection.ExecuteAsync(
                """
                INSERT INTO game_selections (game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at)
                VALUES (@gameId, @Seq, @Index, @Value, @PuckId, @SyncTime, @TurnNumber, @ReceivedAtMs)
                """,
                selections.Select(s => new { gameId, s.Seq, s.Index, s.Value, s.PuckId, s.SyncTime, s.TurnNumber, s.ReceivedAtMs }),
                transaction);
            await UpdateAsync(connection, transaction, gameId, game);
        });

    public Task SaveDiceAsync(GameSession game, int firstIndex, IReadOnlyList<int> values) =>
        writer.WriteAsync(async (connection, transaction) =>
            await InsertDiceAsync(connection, transaction, await GameIdAsync(connection, transaction, game.SessionId), firstIndex, values));

    /// <summary>Stores the clock, bonus time, end and delivery of a game; an ended game also counts for the player's best score.</summary>
    public Task SaveStateAsync(GameSession game) =>
        writer.WriteAsync(async (connection, transaction) =>
            await UpdateAsync(connection, transaction, await GameIdAsync(connection, transaction, game.SessionId), game));

    /// <summary>The player's place among the best scores of the tournament ("" before any finished game).</summary>
    public async Task<string> RankAsync(int tournamentId, long userId)
    {
        await using var connection = await database.OpenAsync();
        var rank = await connection.ExecuteScalarAsync<long?>(
            """
            SELECT 1 + (SELECT COUNT(*) FROM tournament_best_scores o WHERE o.tournament_id = b.tournament_id AND o.best_score > b.best_score)
            FROM tournament_best_scores b WHERE b.tournament_id = @tournamentId AND b.user_id = @userId
            """,
            new { tournamentId, userId });
        return rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private static async Task UpdateAsync(DbConnection connection, DbTransaction transaction, long gameId, GameSession game)
    {
        var ended = game.Status == GameStatus.Ended;
        await connection.ExecuteAsync(
            """
            UPDATE games SET status = @status, score = @Score, updated_at = @now, ended_at = @EndedAtMs, bonus_used_ms = @BonusUsedMs,
                away_since = @AwaySinceMs, started_at = @StartedAtMs, end_reason = @EndReason, submitted_score = @SubmittedScore,
                result_delivered = @ResultDelivered
            WHERE id = @gameId
            """,
            new
            {
                gameId, status = ended ? Ended : Running, game.Score, now = game.EndedAtMs ?? LastChange(game), game.EndedAtMs,
                game.BonusUsedMs, game.AwaySinceMs, game.StartedAtMs, game.EndReason, game.SubmittedScore, game.ResultDelivered,
            },
            transaction);
        if (!ended)
            return;
        await connection.ExecuteAsync(
            """
            INSERT INTO tournament_best_scores (tournament_id, user_id, best_score, session_id, updated_at)
            VALUES (@TournamentId, @UserId, @Score, @SessionId, @EndedAtMs)
            ON CONFLICT (tournament_id, user_id) DO UPDATE SET best_score = excluded.best_score,
                session_id = excluded.session_id, updated_at = excluded.updated_at
            WHERE excluded.best_score > tournament_best_scores.best_score
            """,
            new { game.TournamentId, game.UserId, game.Score, game.SessionId, game.EndedAtMs },
            transaction);
    }

    private static long LastChange(GameSession game) =>
        Math.Max(game.CreatedAtMs, game.Selections.Count > 0 ? game.Selections[^1].ReceivedAtMs : 0);

    private static Task<long> GameIdAsync(DbConnection connection, DbTransaction transaction, string sessionId) =>
        connection.ExecuteScalarAsync<long>("SELECT id FROM games WHERE session_id = @sessionId", new { sessionId }, transaction);

    private static Task InsertDiceAsync(DbConnection connection, DbTransaction transaction, long gameId, int firstIndex, IReadOnlyList<int> values) =>
        connection.ExecuteAsync(
            "INSERT INTO game_dice (game_id, idx, value) VALUES (@gameId, @idx, @value)",
            values.Select((value, i) => new { gameId, idx = firstIndex + i, value }), transaction);

    private static async Task<int> EntriesAsync(DbConnection connection, DbTransaction? transaction, long userId, int tournamentId) =>
        (int)await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM entries WHERE tournament_id = @tournamentId AND user_id = @userId",
            new { tournamentId, userId }, transaction);

    private async Task<GameSession?> LoadAsync(string where, object parameters)
    {
        await using var connection = await database.OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<GameRow>($"SELECT {GameColumns} FROM games WHERE {where}", parameters);
        if (row is null)
            return null;
        var dice = (await connection.QueryAsync<int>(
            "SELECT value FROM game_dice WHERE game_id = @Id ORDER BY idx", row)).ToImmutableList();
        var selections = await connection.QueryAsync<SelectionRow>(
            "SELECT game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at FROM game_selections WHERE game_id = @Id ORDER BY seq",
            row);
        return Rebuild(row, dice, selections);
    }

    private static GameSession Rebuild(GameRow row, ImmutableList<int> dice, IEnumerable<SelectionRow> selections)
    {
        var deal = JsonSerializer.Deserialize<StoredDeal>(row.State, WireJson.Options)
            ?? throw new InvalidDataException($"game {row.SessionId} has no deal");
        var start = BoardState.FromDeal(deal.enemies ?? [], deal.additional);
        var game = new GameSession(row.SessionId, row.UserId, row.TournamentId, row.TemplateId,
            deal.rules ?? throw new InvalidDataException($"game {row.SessionId} has no rules"), start, start, dice, [],
            row.CreatedAt, row.StartedAt, row.BonusUsedMs, row.AwaySince, GameStatus.Running, null, null, row.SubmittedScore,
            row.ResultDelivered);
        foreach (var s in selections)
            game = GameLogic.Apply(game, new AcceptedSelection(s.Seq, s.Idx, s.Value, s.PuckId, s.SyncTime, s.TurnNumber, s.ReceivedAt));
        return row.EndedAt is null
            ? game with { Status = GameStatus.Running, EndReason = null, EndedAtMs = null }
            : game with { Status = GameStatus.Ended, EndReason = row.EndReason, EndedAtMs = row.EndedAt };
    }
}
