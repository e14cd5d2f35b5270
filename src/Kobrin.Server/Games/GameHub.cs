using System.Collections.Concurrent;
using System.Globalization;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Storage;
using Kobrin.Server.Hosting;
using Kobrin.Server.Lobby;
using Kobrin.Server.Monitoring;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>
/// One writer per game: every message of one player's game in one tournament runs under that game's lock,
/// reads the game (kept in memory, rebuilt from its rows when missing), asks <see cref="GameLogic"/> what
/// happens, stores the change and only then answers. A failed store leaves the game as it was.
/// </summary>
public sealed class GameHub(
    GameStore store, TournamentCatalog catalog, GameDealer dealer, IOptions<GameSettings> options, IOptions<KobrinOptions> kobrin, TimeProvider clock, ILogger<GameHub> log)
{
    private readonly GameSettings _settings = options.Value;
    private readonly ConcurrentDictionary<(long User, int Tournament), GameSlot> _slots = new();

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public Task<InitGameResponse> InitAsync(long userId, InitGameRequest request) =>
        WithSlotAsync(userId, request.tournament_id, async slot =>
        {
            if (request.client_seed is { } clientSeed && !FairDeal.IsValidClientSeed(clientSeed))
                return InitError(GameErrors.BadRequest, "client_seed must be text of at most 64 characters, without control characters");
            var tournament = await catalog.TournamentAsync(request.tournament_id);
            var template = tournament is null ? null : await catalog.TemplateAsync(tournament.TemplateId);
            if (tournament is null || template is null
                || (request.tournament_template_id != 0 && request.tournament_template_id != tournament.TemplateId))
                return InitError(GameErrors.TournamentNotLive, "This tournament could not be found");

            var running = await CurrentAsync(slot, userId, request.tournament_id, running: true);
            if (running is { Status: GameStatus.Running })
                return new InitGameResponse { data = new InitGameData { game = GameLogic.SetUp(running, Now) } };

            if (!string.IsNullOrEmpty(request.session_id))
            {
                var named = await store.BySessionAsync(request.session_id);
                if (named is not null && named.UserId != userId)
                    return InitError(GameErrors.NotYourGame, "This game belongs to another player");
                if (named is { Status: GameStatus.Ended } && named.TournamentId == request.tournament_id)
                    return await ResultOnInitAsync(slot, named, template);
            }
            // A game that ended while the player was away shows its result before a new entry is charged.
            if (running is { Status: GameStatus.Ended, ResultDelivered: false })
                return await ResultOnInitAsync(slot, running, template);

            if (!tournament.IsLiveAt(Now))
                return InitError(GameErrors.TournamentNotLive, "This tournament is not open for entries now");

            AdEntry? ad = null;
            if (template.EnableAd)
            {
                var adProof = AdWatchProof.Verify(request.ad, kobrin.Value.AdsKey);
                var refusal = AdRefusal(request.ad, adProof, tournament.TemplateId);
                if (refusal is not null)
                    return InitError(GameErrors.AdProofRefused, refusal);
                // The digest names the proof: the same record always signs to the same digest.
                ad = new AdEntry(request.ad![(request.ad!.IndexOf('!') + 1)..],
                    long.Parse(adProof!.watch_ad_callback_time!, CultureInfo.InvariantCulture), adProof.nonce!);
            }

            var game = NewGame(userId, tournament, template, request.client_seed);
            var outcome = await store.CreateAsync(game, ad, Now);
            if (outcome.ErrorCode is not null)
                return InitError(outcome.ErrorCode, outcome.ErrorMessage!);
            // Another server instance created the running game first: resume that one.
            slot.Game = outcome.Game ?? await store.RunningAsync(userId, request.tournament_id);
            return slot.Game is null
                ? InitError(GameErrors.ServerFault, "The game could not be started, please try again")
                : new InitGameResponse { data = new InitGameData { game = GameLogic.SetUp(slot.Game, Now) } };
        });

    /// <summary>Every selection of every game passes here, so it takes the game's lock itself instead of through a closure.</summary>
    public async ValueTask<Diceselectionconfirmation> SelectAsync(long userId, DiceSelectionRequest request)
    {
        var key = (userId, request.tournament_id);
        var slot = await EnterAsync(key);
        try
        {
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: true);
            if (game is null)
                return new Diceselectionconfirmation { error = GameErrors.Of(GameErrors.GameOver, "No game is running") };
            var dice = new DiceData { id = request.id, index = request.index, dice_number = request.dice_number, sync_time = request.sync_time };
            var verdict = GameLogic.Select(game, dice, request.turnNumber, Now, _settings.ClockGraceMs);
            if (verdict.Error is not null)
            {
                log.LogInformation("Selection refused in game {Session}: {Code} {Message}", game.SessionId, verdict.Error.code, verdict.Error.message);
                return new Diceselectionconfirmation { error = verdict.Error };
            }
            if (verdict.IsNew)
            {
                await store.SaveSelectionsAsync(game, verdict.Session, [verdict.Selection!.Value]);
                ServerMetrics.SelectionsConfirmed(1);
                slot.Game = verdict.Session;
            }
            var s = verdict.Selection!.Value;
            var after = slot.Game!;
            return new Diceselectionconfirmation
            {
                data = new DiceSelectionData
                {
                    message = s.IsSkip ? "Move skipped" : "Dice selected",
                    dice_number = s.Value,
                    index = s.Index,
                    score = after.Score,
                    total_moves = Math.Max(0, after.MovesLeft),
                    current_skip_count = after.Skips,
                    status = DiceData.ValidStatus,
                    turnNumber = s.TurnNumber,
                    sync_time = s.SyncTime,
                },
            };
        }
        catch
        {
            Forget(slot);
            throw;
        }
        finally
        {
            Leave(key, slot);
        }
    }

    public Task<DiceTrainResponse> TrainAsync(long userId, DiceTrainRequest request) =>
        WithSlotAsync(userId, request.tournament_id, async slot =>
        {
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: true);
            if (game is not { Status: GameStatus.Running })
                return new DiceTrainResponse { error = GameErrors.Of(GameErrors.GameOver, "No game is running") };
            var count = GameLogic.RefillCount(game, Now, _settings.InitialTrainSize, _settings.DiceItemWidth, _settings.RefillSize);
            var values = dealer.Dice(game, count);
            var first = game.Train.Count + 1;
            if (values.Count > 0)
            {
                var next = GameLogic.Refill(game, values);
                await store.SaveDiceAsync(next, first, values);
                slot.Game = next;
            }
            return new DiceTrainResponse
            {
                data = new DiceTrainData { dice_dep = [.. values.Select((v, i) => new DiceNumber { number = v, index = first + i })] },
            };
        });

    public Task<StartTimeResponse> LetsPlayAsync(long userId, StartTimeRequest request) =>
        WithSlotAsync(userId, request.tournament_id, async slot =>
        {
            var now = Now;
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: true);
            if (game is { Status: GameStatus.Running, StartedAtMs: null })
            {
                var next = game with { StartedAtMs = now };
                await store.SaveStateAsync(next);
                slot.Game = game = next;
            }
            return new StartTimeResponse
            {
                data = new StartTimeData
                {
                    game_start_time = game?.StartedAtMs ?? now,
                    server_received_time = now,
                    delay_time = request.start_time > 0 ? now - request.start_time : 0,
                    delay_time_unit = "ms",
                    last_sync_time = game is { Selections.Count: > 0 } ? game.Selections[^1].SyncTime : request.start_time,
                },
            };
        });

    /// <summary>
    /// Settles the time spent away against the bonus time. A player with no bonus time left is shown the
    /// time-up popup and leaves, so the game ends here too instead of lingering until its clock runs out.
    /// </summary>
    public Task<BonusTimeResponse> BonusTimeAsync(long userId, BonusTimeRequest request) =>
        WithSlotAsync(userId, request.tournament_id, async slot =>
        {
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: true);
            if (game is not { Status: GameStatus.Running })
                return new BonusTimeResponse { error = GameErrors.Of(GameErrors.GameOver, "No game is running") };
            if (game.BonusUsedMs >= game.Rules.TotalBonusTimeMs)
            {
                var ended = GameLogic.End(game, GameEndReasons.BonusUsed, Now);
                await store.SaveStateAsync(ended);
                slot.Game = game = ended;
            }
            return new BonusTimeResponse
            {
                data = new BonusTimeData { total_bonus_time = game.Rules.TotalBonusTimeMs, bonus_time_used = game.BonusUsedMs },
            };
        });

    public Task<BulkDiceSelectionResponse> BulkAsync(long userId, BulkDiceSelectionRequest request) =>
        WithSlotAsync(userId, request.tournament_id, async slot =>
        {
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: false);
            var outcome = BulkReplay.Classify(game, request.dice ?? [], Now, _settings.ClockGraceMs);
            if (outcome.Accepted.Count > 0)
            {
                await store.SaveSelectionsAsync(game!, outcome.Session!, outcome.Accepted);
                ServerMetrics.SelectionsConfirmed(outcome.Accepted.Count);
                slot.Game = outcome.Session;
            }
            if (outcome.Response.data!.corrupted!.data!.Count > 0)
                log.LogWarning("Replay for game {Session} held {Count} corrupted selections", game?.SessionId, outcome.Response.data.corrupted.data.Count);
            return outcome.Response;
        });

    /// <summary>Ends the game; the result is the server's own replay, whatever score the client sends.</summary>
    public Task<object[]> SubmitAsync(long userId, SubmitGameScoreRequest request) =>
        WithSlotAsync<object[]>(userId, request.tournament_id, async slot =>
        {
            var game = await CurrentAsync(slot, userId, request.tournament_id, running: false);
            if (!string.IsNullOrEmpty(request.session_id) && game?.SessionId != request.session_id)
            {
                var named = await store.BySessionAsync(request.session_id);
                if (named is not null && named.UserId != userId)
                    return [GameErrors.Envelope(GameErrors.NotYourGame, "This game belongs to another player")];
                game = named is not null && named.TournamentId == request.tournament_id ? named : null;
            }
            if (game is null)
                return [new GameEndResponse { error = GameErrors.Of(GameErrors.NoGame, "No game was found") }];

            var ended = GameLogic.End(game, GameEndReasons.Submitted, Now);
            if (request.score != ended.Score)
                log.LogWarning("Game {Session}: submitted score {Submitted} differs from the replayed {Score}; the replay stands",
                    ended.SessionId, request.score, ended.Score);
            ended = ended with { SubmittedScore = ended.SubmittedScore ?? request.score, ResultDelivered = true };
            if (ended != game)
                await store.SaveStateAsync(ended);
            if (slot.Game?.SessionId == ended.SessionId)
                slot.Game = ended;
            return [new SubmitGameScoreResponse { message = "Score received" }, await ResultAsync(ended)];
        });

    /// <summary>The result of one of the player's games; a game of another player is reported as not found.</summary>
    public Task<GameEndResponse> ResultBySessionAsync(long userId, string? sessionId) =>
        WithEndedGameAsync(userId, sessionId, error => new GameEndResponse { error = error }, async (slot, game) =>
        {
            if (!game.ResultDelivered)
            {
                game = game with { ResultDelivered = true };
                await store.SaveStateAsync(game);
                if (slot.Game?.SessionId == game.SessionId)
                    slot.Game = game;
            }
            return await ResultAsync(game);
        });

    /// <summary>One of the player's ended games to play again; a running game has no replay, another player's is not found.</summary>
    public Task<GameReplayResponse> ReplayAsync(long userId, string? sessionId) =>
        WithEndedGameAsync(userId, sessionId, error => new GameReplayResponse { error = error }, async (_, game) =>
            new GameReplayResponse { data = GameReplay.Of(game, (await ResultAsync(game)).data!) });

    /// <summary>
    /// Runs <paramref name="work"/> on one of the player's games by its session once it has ended, under its lock; a
    /// clock that ran out ends it first. Anything else is refused through <paramref name="fail"/>.
    /// </summary>
    private async Task<T> WithEndedGameAsync<T>(long userId, string? sessionId, Func<ErrorData, T> fail, Func<GameSlot, GameSession, Task<T>> work)
    {
        var stored = string.IsNullOrEmpty(sessionId) || sessionId.Length > 64 ? null : await store.BySessionAsync(sessionId);
        if (stored is null || stored.UserId != userId)
            return fail(GameErrors.Of(GameErrors.NoGame, "No game was found"));
        return await WithSlotAsync(userId, stored.TournamentId, async slot =>
        {
            var current = await CurrentAsync(slot, userId, stored.TournamentId, running: false, onSocket: false);
            var game = current is not null && current.SessionId == sessionId ? current : stored;
            return game.Status != GameStatus.Ended
                ? fail(GameErrors.Of(GameErrors.GameOver, "The game is still running"))
                : await work(slot, game);
        });
    }

    /// <summary>Ends the player's game in the tournament if its clock has run out.</summary>
    public Task ExpireAsync(long userId, int tournamentId) =>
        WithSlotAsync(userId, tournamentId, async slot => await CurrentAsync(slot, userId, tournamentId, running: true, onSocket: false));

    /// <summary>
    /// A socket takes over the player's game. What this instance remembers of the game is dropped: another
    /// server instance on the same database may have served it since, so its next message reads the rows.
    /// False, and nothing kept, for a tournament that does not exist.
    /// </summary>
    public async Task<bool> AttachAsync(long userId, int tournamentId, object socket)
    {
        if (await catalog.TournamentAsync(tournamentId) is null)
            return false;
        return await WithSlotAsync(userId, tournamentId, slot =>
        {
            slot.Game = null;
            slot.Socket = socket;
            return Task.FromResult(true);
        });
    }

    /// <summary>Games this instance holds a slot for: those with a socket here and those being served right now.</summary>
    internal int SlotCount => _slots.Count;

    /// <summary>The socket of this game went away: the time until the player is back is charged to the bonus time.</summary>
    public Task AwayAsync(long userId, int tournamentId, object socket) =>
        WithSlotAsync(userId, tournamentId, async slot =>
        {
            // A newer socket serves the game now; the late close of an older one must not stop its clock.
            if (!ReferenceEquals(slot.Socket, socket))
                return 0;
            slot.Socket = null;
            // Nobody here plays the game any more: its rows keep it, memory need not.
            slot.Game = null;
            var game = await store.RunningAsync(userId, tournamentId);
            if (game is null)
                return 0;
            var away = GameLogic.GoAway(game, Now);
            if (away != game)
                await store.SaveStateAsync(away);
            return 0;
        });

    /// <summary>
    /// Runs <paramref name="work"/> under the game's lock. A slot lives while a socket here serves its game or a
    /// call uses it; the last call out of a slot without a socket removes it, and a call that finds a removed slot
    /// takes a new one, so there is never more than one slot (and lock) per game.
    /// </summary>
    private async Task<T> WithSlotAsync<T>(long userId, int tournamentId, Func<GameSlot, Task<T>> work)
    {
        var key = (userId, tournamentId);
        var slot = await EnterAsync(key);
        try
        {
            return await work(slot);
        }
        catch
        {
            Forget(slot);
            throw;
        }
        finally
        {
            Leave(key, slot);
        }
    }

    /// <summary>Takes the game's slot and its lock; every call pairs it with <see cref="Leave"/>.</summary>
    private ValueTask<GameSlot> EnterAsync((long User, int Tournament) key)
    {
        GameSlot slot;
        while (true)
        {
            slot = _slots.GetOrAdd(key, _ => new GameSlot());
            lock (slot)
            {
                if (!slot.Removed)
                {
                    slot.Users++;
                    break;
                }
            }
        }
        var locked = slot.Lock.WaitAsync();
        return locked.IsCompletedSuccessfully ? ValueTask.FromResult(slot) : WaitAsync(locked, slot);

        static async ValueTask<GameSlot> WaitAsync(Task locked, GameSlot slot)
        {
            await locked;
            return slot;
        }
    }

    /// <summary>After any failure the stored rows are the truth: the game is read back from them next time.</summary>
    private static void Forget(GameSlot slot) => slot.Game = null;

    private void Leave((long User, int Tournament) key, GameSlot slot)
    {
        slot.Lock.Release();
        lock (slot)
        {
            if (--slot.Users == 0 && slot.Socket is null)
            {
                slot.Removed = true;
                _slots.TryRemove(KeyValuePair.Create(key, slot));
            }
        }
    }

    /// <summary>
    /// The player's game in the tournament as it stands now: a running one, else (when allowed) the newest one.
    /// A clock that ran out ends the game. On the game's socket the player is back, so time away is settled, and
    /// the game in memory is that socket's own; elsewhere (the sweeper, a result asked for over REST) the rows
    /// are read and nothing is kept, as another server instance may be serving the game.
    /// </summary>
    private async ValueTask<GameSession?> CurrentAsync(GameSlot slot, long userId, int tournamentId, bool running, bool onSocket = true)
    {
        if (!onSocket)
            slot.Game = null;
        var game = slot.Game is { Status: GameStatus.Running } ? slot.Game : await store.RunningAsync(userId, tournamentId);
        game ??= running ? null : slot.Game ?? await store.LatestAsync(userId, tournamentId);
        if (game is null)
        {
            // For a resume, an ended game whose result the player never saw still counts.
            var latest = await store.LatestAsync(userId, tournamentId);
            return latest is { ResultDelivered: false } ? latest : null;
        }
        var now = Now;
        var next = GameLogic.ExpireIfDue(game, now, _settings.ClockGraceMs);
        if (onSocket)
            next = GameLogic.Return(next, now);
        if (next != game)
            await store.SaveStateAsync(next);
        slot.Game = onSocket ? next : null;
        return next;
    }

    private async Task<InitGameResponse> ResultOnInitAsync(GameSlot slot, GameSession game, TemplateRow template)
    {
        if (!game.ResultDelivered)
        {
            game = game with { ResultDelivered = true };
            await store.SaveStateAsync(game);
            if (slot.Game?.SessionId == game.SessionId)
                slot.Game = game;
        }
        return new InitGameResponse { data = new InitGameData { result = (await ResultAsync(game, template)).data } };
    }

    private async Task<GameEndResponse> ResultAsync(GameSession game, TemplateRow? template = null)
    {
        template ??= await catalog.TemplateAsync(game.TemplateId);
        var max = template?.MaxEntriesPerUser ?? -1;
        var left = max < 0 ? -1 : Math.Max(0, max - await catalog.EntryCountAsync(game.TournamentId, game.UserId));
        return new GameEndResponse { data = GameLogic.Result(game, left, await store.RankAsync(game)) };
    }

    private GameSession NewGame(long userId, TournamentRow tournament, TemplateRow template, string? clientSeed)
    {
        var rules = dealer.Rules(TemplateGameRules.From(template));
        var seed = DealSeed.New(clientSeed);
        var board = dealer.Board(seed);
        var game = new GameSession(GameDealer.NewSessionId(), userId, (int)tournament.Id, (int)tournament.TemplateId, rules, board, board,
            [], [], Now, null, 0, null, GameStatus.Running, null, null, null, false, seed);
        return GameLogic.Refill(game, dealer.Dice(game, _settings.InitialTrainSize));
    }

    private string? AdRefusal(string? raw, AdWatchRecord? proof, long templateId)
    {
        if (string.IsNullOrEmpty(raw))
            return "This entry needs a watched ad";
        if (proof is null)
            return "The ad-watch proof is not valid";
        if (!proof.watch_ad)
            return "The ad was not watched to the end";
        if (proof.template_id != templateId.ToString(CultureInfo.InvariantCulture))
            return "The ad was watched for another tournament";
        if (string.IsNullOrEmpty(proof.nonce))
            return "The ad was not handed out by the server";
        if (!long.TryParse(proof.watch_ad_callback_time, NumberStyles.None, CultureInfo.InvariantCulture, out var at))
            return "The ad-watch time is not readable";
        var age = Now - at;
        if (age > _settings.AdProofMaxAgeSeconds * 1000L || age < -60_000)
            return "The ad was watched too long ago";
        return null;
    }

    private static InitGameResponse InitError(string code, string message) => new() { error = GameErrors.Of(code, message) };

    private sealed class GameSlot
    {
        public readonly SemaphoreSlim Lock = new(1, 1);
        public GameSession? Game;
        public object? Socket;

        /// <summary>Calls inside or waiting for the lock; guarded by the slot itself.</summary>
        public int Users;

        /// <summary>Taken out of the slot table; a caller that still finds it takes a new one.</summary>
        public bool Removed;
    }
}
