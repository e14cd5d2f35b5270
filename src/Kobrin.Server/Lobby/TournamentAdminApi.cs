/*
 * Lets an operator create, inspect and conclude single tournaments over HTTP. Create checks the
 * request before TournamentCatalog stores anything, and Conclude hands the work to
 * TournamentConclusion. All three handlers finish in ReplyAsync, which reads the tournament back,
 * so the operator sees the stored state and not an echo of the request.
 */
using Kobrin.Server.Http;
using Kobrin.Server.Leaderboards;

namespace Kobrin.Server.Lobby;

/// <summary>The operator's tournaments: one created for a template and a time window, its state, and concluding it early.</summary>
public static class TournamentAdminApi
{
    private const string ReplyType = "tournament";

    public static RouteGroupBuilder MapTournamentAdminApi(this RouteGroupBuilder admin)
    {
        var tournaments = admin.MapGroup("tournaments");
        tournaments.MapPost("", Create).Accepts<OperatorTournamentRequest>("application/json").Produces<DataEnvelope<OperatorTournament>>();
        tournaments.MapGet("{id:long}", Get).Produces<DataEnvelope<OperatorTournament>>();
        tournaments.MapPost("{id:long}/conclude", Conclude).Produces<DataEnvelope<OperatorTournament>>();
        return admin;
    }

    private static async Task<IResult> Create(HttpContext http, TournamentCatalog catalog)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var templateId = body.Long("template_id");
        var startsAt = body.Long("starts_at");
        var endsAt = body.Long("ends_at");
        var resultOutAt = body.Long("result_out_at");
        // One check after the four reads covers them all, and it must come before the values are
        // used.
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // The window may not be empty, but results may come out the moment it closes: 1000, 2000,
        // 2000 passes, while 1000, 1000, 2000 is refused.
        if (startsAt <= 0 || startsAt >= endsAt || endsAt > resultOutAt)
            return Envelope.Fail(Errors.BadRequest("Times must satisfy 0 < starts_at < ends_at <= result_out_at (Unix milliseconds)."));
        var template = await catalog.TemplateAsync(templateId, http.RequestAborted);
        if (template is null)
            return Envelope.Fail(Errors.UnknownTemplate);
        var id = await catalog.CreateAsync(templateId, startsAt, endsAt, resultOutAt, http.RequestAborted);
        // Null means the template already has a tournament with this start, so sending the same
        // request twice creates one tournament and refuses the second call.
        if (id is null)
            return Envelope.Fail(Errors.BadRequest("A tournament of this template already starts at that time."));
        return await ReplyAsync(catalog, id.Value, http.RequestAborted);
    }

    private static Task<IResult> Get(long id, HttpContext http, TournamentCatalog catalog) => ReplyAsync(catalog, id, http.RequestAborted);

    /// <summary>Ends the tournament and concludes it now; a tournament concluded before is left as it was.</summary>
    private static async Task<IResult> Conclude(long id, HttpContext http, TournamentConclusion conclusion, TournamentCatalog catalog)
    {
        // Only null, no such tournament, is an error. False, concluded before, goes on to the same
        // reply as true, so repeating the call is harmless and shows the tournament as it was
        // first concluded.
        if (await conclusion.ConcludeNowAsync(id, http.RequestAborted) is null)
            return Envelope.Fail(Errors.UnknownTournament);
        return await ReplyAsync(catalog, id, http.RequestAborted);
    }

    /// <summary>
    /// A null summary becomes the unknown-tournament error; this is how Get answers for an id that
    /// does not exist, as it makes no check of its own.
    /// </summary>
    private static async Task<IResult> ReplyAsync(TournamentCatalog catalog, long id, CancellationToken ct)
    {
        var summary = await catalog.OperatorSummaryAsync(id, ct);
        return summary is null ? Envelope.Fail(Errors.UnknownTournament) : Envelope.Reply(ReplyType, summary);
    }
}
