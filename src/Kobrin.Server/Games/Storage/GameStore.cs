/*
 * Keeps games in the database and turns their rows back into sessions. CreateAsync writes the
 * entry, the game row, its deal and its first dice in one transaction; later changes pass through
 * the Save methods to WriteAsync, which hands them to GameWriter under the row id. The load
 * methods share LoadAsync, which reads the row, dice and selections and lets Rebuild replay them.
 * Creating, loading and writing share the map from session id to row id, so a game already met
 * here is written without a lookup.
 */
using System.Data.Common;
using System.Text.Json;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Server.Ads;
using Kobrin.Server.Games.Rules;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// Games as rows. A game is stored as its deal, its dealt dice and its accepted selections, and read back by
/// replaying them, so a restarted server (or another instance) rebuilds exactly the game it confirmed.
/// </summary>
public sealed class GameStore(Database database, TournamentEntries entries, GameWriter writer, AdNonces nonces, IOptions<GameSettings> options)
{
    /// <summary>
    /// Has to match the text GameRowUpdate.Of writes for a game that has not ended.
    /// </summary>
    private const string Running = "RUNNING";
    private readonly int _maxAdEntriesPerDay = options.Value.MaxAdEntriesPerDay;
    /// <summary>
    /// Row ids by session id, filled on create, on load and on the first write of a game not met
    /// before. Concurrent, because calls for different games can overlap.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _ids = new();
    /// <summary>
    /// The deal and seeds come through subqueries rather than a join, so the conditions given to
    /// LoadAsync can name games columns without an alias.
    /// </summary>
    private const string GameColumns =
        "id, session_id, user_id, tournament_id, template_id, status, (SELECT deal FROM game_deals WHERE game_id = games.id) AS deal, created_at, ended_at, bonus_used_ms, "
        + "away_since, started_at, end_reason, submitted_score, result_delivered, "
        + "(SELECT fair_seed FROM game_deals WHERE game_id = games.id) AS fair_seed, (SELECT client_seed FROM game_deals WHERE game_id = games.id) AS client_seed";

    /// <summary>
    /// LoadAsync throws when two rows match, so this relies on a player having at most one open
    /// game per tournament.
    /// </summary>
    public Task<GameSession?> RunningAsync(long userId, int tournamentId) =>
        LoadAsync("user_id = @userId AND tournament_id = @tournamentId AND ended_at IS NULL", new { userId, tournamentId });

    /// <summary>The player's newest game in the tournament, running or ended.</summary>
    public Task<GameSession?> LatestAsync(long userId, int tournamentId) =>
        LoadAsync("user_id = @userId AND tournament_id = @tournamentId ORDER BY id DESC LIMIT 1", new { userId, tournamentId });

    public Task<GameSession?> BySessionAsync(string sessionId) =>
        LoadAsync("session_id = @sessionId", new { sessionId });

    /// <summary>
    /// Creates the game in one transaction with its entry: the tournament, tier and entry rule are checked and
    /// the fee is charged once (keyed by the session id), or the ad-watch proof is used up.
    /// </summary>
    public Task<CreateOutcome> CreateAsync(GameSession game, AdEntry? ad, long nowMs) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var running = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM games WHERE user_id = @UserId AND tournament_id = @TournamentId AND ended_at IS NULL",
                game, transaction);
            // Neither a game nor an error code: the player already has an open game in this
            // tournament. Callers must tell this case from a refusal, which carries a code.
            if (running > 0)
                return new CreateOutcome(null, null, null);
            // Checked ahead of EnterAsync, so a refused ad returns before any fee is charged.
            if (ad is not null && await AdRefusalAsync(connection, transaction, game, ad, nowMs) is { } adRefusal)
                return new CreateOutcome(null, GameErrors.AdProofRefused, adRefusal);

            // The switch below treats each outcome it does not list as success, so a new refusing
            // EntryOutcome needs its own arm, or the game would be created despite it.
            var entry = await entries.EnterAsync(connection, transaction, game.UserId, game.TournamentId, game.SessionId);
            (string Code, string Message)? refusal = entry.Outcome switch
            {
                EntryOutcome.UnknownTournament or EntryOutcome.NotLive => (GameErrors.TournamentNotLive, "This tournament is not open for entries now"),
                EntryOutcome.TierLocked => (GameErrors.TournamentNotLive, "This tournament is still locked for you"),
                EntryOutcome.EntryLimitReached => (GameErrors.EntriesUsed, "You have used all your entries in this tournament"),
                EntryOutcome.TournamentFull => (GameErrors.TournamentFull, "This tournament is full: every seat is taken"),
                EntryOutcome.InsufficientFunds => (GameErrors.InsufficientBalance, "Not enough balance for the entry fee"),
                _ => null,
            };
            // Returns ahead of the inserts below, so a refused entry gets no proof, game, deal or
            // dice row.
            if (refusal is { } r)
                return new CreateOutcome(null, r.Code, r.Message);

            if (ad is not null)
            {
                // AdRefusalAsync counts these rows, by digest to spot a reused ad and by used_at
                // for the daily limit.
                await connection.ExecuteAsync(
                    """
                    INSERT INTO ad_watch_proofs (digest, user_id, template_id, watched_at, used_at, session_id)
                    VALUES (@Digest, @UserId, @TemplateId, @WatchedAt, @nowMs, @SessionId)
                    """,
                    new { ad.Digest, game.UserId, game.TemplateId, ad.WatchedAt, nowMs, game.SessionId },
                    transaction);
                await AdNonces.UseAsync(connection, transaction, ad.Nonce, game.SessionId, nowMs);
            }
            // Holds the board as dealt, not as played: Rebuild starts from it and applies the
            // selections again, so storing a later board would count moves twice.
            var deal = new StoredDeal
            {
                rules = game.Rules,
                enemies = [.. game.Start.Enemies.Select(BoardState.ToPuck)],
                additional = GameLogic.SetUp(game, nowMs).additional_pucks,
            };
            // The returned id keys the deal and dice rows, so this insert has to come first.
            var gameId = await connection.ExecuteScalarAsync<long>(
                $"""
                INSERT INTO games (session_id, user_id, tournament_id, template_id, entry_id, status, score, created_at, updated_at)
                VALUES (@SessionId, @UserId, @TournamentId, @TemplateId, @entryId, '{Running}', 0, @CreatedAtMs, @CreatedAtMs)
                RETURNING id
                """,
                new { game.SessionId, game.UserId, game.TournamentId, game.TemplateId, entryId = entry.EntryId, game.CreatedAtMs },
                transaction);
            // Both seeds stay null for a game without a Seed, and Rebuild then leaves the
            // session's seed null too.
            await connection.ExecuteAsync(
                "INSERT INTO game_deals (game_id, deal, fair_seed, client_seed) VALUES (@gameId, @deal, @fairSeed, @clientSeed)",
                new { gameId, deal = JsonSerializer.Serialize(deal, WireJson.Options), fairSeed = game.Seed?.SeedHex, clientSeed = game.Seed?.ClientSeed },
                transaction);
            // Dice are numbered from 1: a first train of 20 takes idx 1 to 20, and the next batch
            // continues at 21.
            await InsertDiceAsync(connection, transaction, gameId, 1, game.Train);
            _ids[game.SessionId] = gameId;
            return new CreateOutcome(game, null, null);
        });

    /// <summary>
    /// Why the proof cannot pay for this entry, or null. Held under the player's entry lock, so two entries with
    /// one nonce cannot both pass.
    /// </summary>
    private async Task<string?> AdRefusalAsync(DbConnection connection, DbTransaction transaction, GameSession game, AdEntry ad, long nowMs)
    {
        // Taken before the daily count is read, since a parallel entry by the same player could
        // otherwise add a proof after it. The key holds the user id, so other players do not wait.
        await database.LockAsync(connection, transaction, $"entries:{game.UserId}");
        if (await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM ad_watch_proofs WHERE digest = @Digest", ad, transaction) > 0)
            return "This ad was already used for an entry";
        if (!await nonces.IsUsableAsync(connection, transaction, ad.Nonce, game.UserId, game.TemplateId, nowMs))
            return "This ad was not handed out for this entry";
        // A sliding window of 24 hours (86,400,000 ms), not a calendar day: a proof used exactly
        // 24 hours ago no longer counts.
        var today = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ad_watch_proofs WHERE user_id = @UserId AND used_at > @since",
            new { game.UserId, since = nowMs - 86_400_000 }, transaction);
        // The current proof is not stored yet, hence "at least": with a limit of 3, two earlier
        // entries let this one pass and three refuse it.
        return today >= _maxAdEntriesPerDay ? "You have played all your ad entries for today" : null;
    }

    /// <summary>Stores accepted selections with the game's new state; returns once the commit is durable.</summary>
    public Task SaveSelectionsAsync(GameSession before, GameSession game, IReadOnlyList<AcceptedSelection> selections) =>
        WriteAsync(game, selections, 0, [], RowDiffers(before, game));

    /// <summary>
    /// The index of the first value continues the numbering CreateAsync began. The row is marked
    /// unchanged, so GameRowUpdate.Of gives null for this write.
    /// </summary>
    public Task SaveDiceAsync(GameSession game, int firstIndex, IReadOnlyList<int> values) =>
        WriteAsync(game, [], firstIndex, values, false);

    /// <summary>Stores the clock, bonus time, end and delivery of a game; an ended game also counts for the player's best score.</summary>
    public Task SaveStateAsync(GameSession game) => WriteAsync(game, [], 0, [], true);

    /// <summary>The rank of the game's entry in its tournament ("" when it has none).</summary>
    public async Task<string> RankAsync(GameSession game)
    {
        await using var connection = await database.OpenAsync();
        var rank = await TournamentRanking.RankOfGameAsync(connection, game.SessionId);
        return rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Decides whether a selection also rewrites the games row. Score is left out on purpose of the
    /// comparison: replay restores it, so the row's score can lag during play, and the change of
    /// Status at the end brings it up to date. A new field that must reach the row with a selection
    /// has to be compared here.
    /// </summary>
    private static bool RowDiffers(GameSession a, GameSession b) =>
        a.Status != b.Status || a.BonusUsedMs != b.BonusUsedMs || a.AwaySinceMs != b.AwaySinceMs || a.StartedAtMs != b.StartedAtMs
        || a.SubmittedScore != b.SubmittedScore || a.ResultDelivered != b.ResultDelivered;

    /// <summary>
    /// Each save ends here. The write carries the whole new session, from which GameRowUpdate.Of
    /// takes the row's values when rowChanged is set.
    /// </summary>
    private Task WriteAsync(GameSession game, IReadOnlyList<AcceptedSelection> selections, int firstIndex, IReadOnlyList<int> dice, bool rowChanged)
    {
        // Every selection passes here: a game whose id is known goes to the writer without a step of its own.
        // (A local function here would capture the arguments in an object at every call, slow path or not.)
        return _ids.TryGetValue(game.SessionId, out var gameId)
            ? writer.WriteAsync(new GameWrite(gameId, game, selections, firstIndex, dice, rowChanged))
            : LookUpAndWriteAsync(new GameWrite(0, game, selections, firstIndex, dice, rowChanged));
    }

    /// <summary>
    /// Slow path for a session this store has neither created nor loaded; the 0 in GameId is
    /// replaced before the writer sees it.
    /// </summary>
    private async Task LookUpAndWriteAsync(GameWrite write)
    {
        await using var connection = await database.OpenAsync();
        var id = await connection.ExecuteScalarAsync<long>("SELECT id FROM games WHERE session_id = @SessionId", write.State);
        _ids[write.State.SessionId] = id;
        await writer.WriteAsync(write with { GameId = id });
    }

    /// <summary>
    /// Runs the insert once per value: firstIndex 21 with values 4 and 2 stores (21, 4) and (22,
    /// 2).
    /// </summary>
    private static Task InsertDiceAsync(DbConnection connection, DbTransaction transaction, long gameId, int firstIndex, IReadOnlyList<int> values) =>
        connection.ExecuteAsync(
            "INSERT INTO game_dice (game_id, idx, value) VALUES (@gameId, @idx, @value)",
            values.Select((value, i) => new { gameId, idx = firstIndex + i, value }), transaction);

    /// <summary>
    /// The condition is pasted into the SQL, so it must be fixed text from this class, with user
    /// values passed only as parameters. Gives null when no row matches.
    /// </summary>
    private async Task<GameSession?> LoadAsync(string where, object parameters)
    {
        await using var connection = await database.OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<GameRow>($"SELECT {GameColumns} FROM games WHERE {where}", parameters);
        if (row is null)
            return null;
        // Lets later writes of this game skip the id lookup.
        _ids[row.SessionId] = row.Id;
        var dice = AppendList<int>.Empty.AddRange(await connection.QueryAsync<int>(
            "SELECT value FROM game_dice WHERE game_id = @Id ORDER BY idx", row));
        // The newest selections may still wait in the journal for the writer to move them.
        var selections = await connection.QueryAsync<SelectionRow>(
            """
            SELECT game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at FROM game_selections WHERE game_id = @Id
            UNION ALL
            SELECT game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at FROM game_selection_journal WHERE game_id = @Id
            ORDER BY seq
            """,
            row);
        // The query joins both tables with UNION ALL, which keeps duplicates, so a selection must
        // sit in only one of them or it would reach the replay twice.
        return Rebuild(row, dice, selections);
    }

    /// <summary>
    /// Works from its arguments alone, without the database. Throws InvalidDataException when the
    /// stored JSON holds no deal or no rules, as the game could not be replayed.
    /// </summary>
    private static GameSession Rebuild(GameRow row, AppendList<int> dice, IEnumerable<SelectionRow> selections)
    {
        var deal = JsonSerializer.Deserialize<StoredDeal>(row.Deal, WireJson.Options)
            ?? throw new InvalidDataException($"game {row.SessionId} has no deal");
        // Goes into the session twice, as its start and as the board the replay moves on from.
        var start = BoardState.FromDeal(deal.enemies ?? [], deal.additional);
        var game = new GameSession(row.SessionId, row.UserId, row.TournamentId, row.TemplateId,
            deal.rules ?? throw new InvalidDataException($"game {row.SessionId} has no rules"), start, start, dice, [],
            row.CreatedAt, row.StartedAt, row.BonusUsedMs, row.AwaySince, GameStatus.Running, null, null, row.SubmittedScore,
            row.ResultDelivered, row.FairSeed is null ? null : new DealSeed(row.FairSeed, row.ClientSeed ?? ""));
        // Needs the seq order of the query, because each move builds on the board the previous one
        // left.
        foreach (var s in selections)
            game = GameLogic.Apply(game, new AcceptedSelection(s.Seq, s.Idx, s.Value, s.PuckId, s.SyncTime, s.TurnNumber, s.ReceivedAt));
        // The row has the last word on the end of the game: whatever status the replay arrived at
        // is overwritten, and a null EndedAt means still running.
        return row.EndedAt is null
            ? game with { Status = GameStatus.Running, EndReason = null, EndedAtMs = null }
            : game with { Status = GameStatus.Ended, EndReason = row.EndReason, EndedAtMs = row.EndedAt };
    }
}
