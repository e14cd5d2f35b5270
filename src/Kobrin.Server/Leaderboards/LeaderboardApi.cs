/*
 * Registers the leaderboard services and maps four routes: a tournament's leaderboard, the waiting
 * prizes, their collection and the game history. Each handler reads its query or body, answers
 * with an error envelope when that does not parse, and otherwise passes the authenticated user's
 * id to a builder or to PrizeCollection. The reply is wrapped by Envelope.
 */
using System.Globalization;
using Kobrin.Protocol.GameHistory;
using Kobrin.Protocol.LeaderBoard;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Kobrin.Protocol.Requests;

namespace Kobrin.Server.Leaderboards;

/// <summary>Leaderboards, the prizes players collect from them, and the player's game history.</summary>
public static class LeaderboardApi
{
    private const int DefaultPageSize = 10;
    private const int MaxPageSize = 100;
    private static readonly ApiError ResultsNotOut = new("error", "ER10410", "The results of this tournament are not out yet.");
    private static readonly ApiError NothingWon = new("error", "ER10411", "You have no prize to collect in this tournament.");

    public static WebApplicationBuilder AddLeaderboards(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<TournamentConclusion>();
        builder.Services.AddSingleton<PrizeCollection>();
        builder.Services.AddSingleton<LeaderboardBuilder>();
        builder.Services.AddSingleton<GameHistoryBuilder>();
        builder.Services.AddHostedService<ConclusionSweeper>();
        return builder;
    }

    /// <summary>
    /// Both groups check the client headers before the token, as endpoint filters run in the order
    /// they are added. RequireUser has to stay on each group: it stores the user that CurrentUser
    /// reads, and CurrentUser throws without it.
    /// </summary>
    public static RouteGroupBuilder MapLeaderboardApi(this RouteGroupBuilder api)
    {
        api.MapGroup("ludo/tournament").RequireClientHeaders().RequireUser().MapGet("leaderboard", Leaderboard).Produces<LeadeBoardResponse>();
        var user = api.MapGroup("user").RequireClientHeaders().RequireUser();
        user.MapGet("award/eligible", Eligible).Produces<EligibleRewardResponse>();
        user.MapPost("award/collect", Collect).Accepts<AwardCollectRequest>("application/json").Produces<RewardCollectionResponse>();
        user.MapGet("game/history", History).Produces<GameHistroyResponse>();
        return api;
    }

    private static async Task<IResult> Leaderboard(HttpContext http, LeaderboardBuilder builder)
    {
        var query = http.Request.Query;
        // NumberStyles.None takes digits only, so "12" passes while "-1", " 12", an empty value
        // and a missing one are refused.
        if (!long.TryParse(query["tournament_id"], NumberStyles.None, CultureInfo.InvariantCulture, out var tournamentId))
            return Envelope.Fail(Errors.BadRequest("Query 'tournament_id' must be a tournament id."));
        if (Paging(query["page"], query["limit"]) is not { } paging)
            return Envelope.Fail(Errors.BadRequest("Queries 'page' and 'limit' must be whole numbers."));
        var data = await builder.BuildAsync(http.CurrentUser().UserId, tournamentId, paging.Page, paging.Size, http.RequestAborted);
        // The builder returns null only when the tournament does not exist; a page past the end
        // still gets a normal reply.
        return data is null
            ? Envelope.Fail(Errors.UnknownTournament)
            : Envelope.Reply(new LeadeBoardResponse { leadeBoardResponseData = data });
    }

    private static async Task<IResult> History(HttpContext http, GameHistoryBuilder builder)
    {
        var query = http.Request.Query;
        if (Paging(query["page_id"], query["page_size"]) is not { } paging)
            return Envelope.Fail(Errors.BadRequest("Queries 'page_id' and 'page_size' must be whole numbers."));
        var data = await builder.BuildAsync(http.CurrentUser().UserId, paging.Page, paging.Size, http.RequestAborted);
        return Envelope.Reply(new GameHistroyResponse { data = data });
    }

    private static async Task<IResult> Eligible(HttpContext http, Database database)
    {
        await using var connection = await database.OpenAsync(http.RequestAborted);
        // No tournament id is passed, so this covers the waiting prizes of all concluded
        // tournaments, whereas the leaderboard's award part covers just the one shown.
        var waiting = await PrizeCollection.WaitingAsync(connection, http.CurrentUser().UserId);
        return Envelope.Reply(new EligibleRewardResponse
        {
            type = "awardCollectionEligible",
            data = new EligibleResponseData { eligible = waiting.Count > 0, total_reward = PrizeCollection.Total(waiting) },
        });
    }

    private static async Task<IResult> Collect(HttpContext http, PrizeCollection prizes)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        // Long returns 0 when the member is missing or malformed, or the body could not be read,
        // so the error must be checked before the id is used.
        var tournamentId = body.Long("tournament_id");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        var userId = http.CurrentUser().UserId;
        // Collecting again also yields Collected, and the collection id is built from tournament
        // and user alone, so a repeated request gets the same answer: tournament 7 and user 42
        // always give "7-42". The last arm handles UnknownTournament.
        return await prizes.CollectAsync(userId, tournamentId, http.RequestAborted) switch
        {
            CollectOutcome.Collected => Envelope.Reply(new RewardCollectionResponse
            {
                data = new RewardResponseData
                {
                    message = "Reward collected",
                    collection_id = string.Create(CultureInfo.InvariantCulture, $"{tournamentId}-{userId}"),
                    status = "COLLECTED",
                },
            }),
            CollectOutcome.NotConcluded => Envelope.Fail(ResultsNotOut),
            CollectOutcome.NothingWon => Envelope.Fail(NothingWon),
            _ => Envelope.Fail(Errors.UnknownTournament),
        };
    }

    /// <summary>Page (from 1) and size of a paged query; a page or size that is missing, 0 or below takes the default, a size above the cap the cap.</summary>
    private static (int Page, int Size)? Paging(string? page, string? size)
    {
        // Null means that one of the values is not a whole number, which callers turn into a bad
        // request. Numbers out of range are adjusted instead: page "-3" with size "0" becomes (1,
        // 10), and a missing page with size "500" becomes (1, 100).
        if (!Whole(page, out var p) || !Whole(size, out var s))
            return null;
        return (Math.Max(1, p), s <= 0 ? DefaultPageSize : Math.Min(s, MaxPageSize));
    }

    private static bool Whole(string? text, out int value)
    {
        // Missing text counts as 0, which Paging then replaces with its default. A leading sign is
        // allowed so that "-3" gets there too, while "1.5" or "3000000000", too large for an int,
        // returns false.
        value = 0;
        return string.IsNullOrEmpty(text) || int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
