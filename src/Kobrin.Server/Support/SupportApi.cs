/*
 * Serves two help routes: the list of issue types, which needs only the client headers, and the
 * opening of a ticket, which also needs a signed-in user. OpenTicket reads the JSON body, checks
 * the description step by step and answers with the first failure. Only a text that passes reaches
 * SupportTickets, which stores it and returns the id. AddSupport has to run before the application
 * is built, because the ticket handler takes SupportTickets from the service container.
 */
using Kobrin.Protocol;
using Kobrin.Protocol.Support;
using Kobrin.Server.Http;

namespace Kobrin.Server.Support;

/// <summary>The help screen's issue types and the support tickets players open.</summary>
public static class SupportApi
{
    public static WebApplicationBuilder AddSupport(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<SupportTickets>();
        return builder;
    }

    public static RouteGroupBuilder MapSupportApi(this RouteGroupBuilder api)
    {
        // The list is the same for everyone, so the help screen works even while the access token is being renewed.
        api.MapGroup("ticket").RequireClientHeaders().MapGet("issue-type", IssueTypesReply).Produces<HelpIssueResponse>();
        api.MapGroup("user/support").RequireClientHeaders().RequireUser().MapPost("ticket", OpenTicket).Accepts<NeedHelpRequest>("application/json").Produces<NeedHelpResponse>();
        return api;
    }

    private static IResult IssueTypesReply() => Envelope.Reply(new HelpIssueResponse
    {
        type = Constants.HELP_ISSUE_RESPONSE,
        data = IssueTypes.Names.Select(name => new IssueData { name = name }).ToList(),
    });

    private static async Task<IResult> OpenTicket(HttpContext http, SupportTickets tickets)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var description = body.String("description");
        // Checked after the member has been read and before the text is used: the "!" below relies
        // on Error being set whenever description came back null.
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        description = description!.Trim();
        if (description.Length == 0)
            return Envelope.Fail(Errors.BadRequest("Please describe the issue."));
        // Counts runes, not UTF-16 units, so an emoji stored as two chars counts once: 2000 of
        // them pass although Length is 4000. Spaces at the ends are already trimmed and do not
        // count.
        if (description.EnumerateRunes().Count() > SupportTickets.MaxDescriptionLength)
            return Envelope.Fail(Errors.BadRequest($"The description is longer than {SupportTickets.MaxDescriptionLength} characters."));
        // Line breaks and tabs stay allowed, so a description may have several lines.
        if (description.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
            return Envelope.Fail(Errors.BadRequest("The description holds a control character."));
        var ticketId = await tickets.OpenAsync(http.CurrentUser().UserId, description, http.RequestAborted);
        return Envelope.Reply(new NeedHelpResponse
        {
            type = Constants.CREATESUPPROTICKET,
            data = new NeedHelpResponseData { status = "OPEN", message = "Ticket raised: our team will get back to you soon.", ticket_id = ticketId },
        });
    }
}
