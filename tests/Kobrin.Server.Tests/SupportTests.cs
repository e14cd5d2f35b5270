/*
 * Exercises the help screen's calls against a real server: listing issue types and filing support
 * tickets. Tickets go in over HTTP with a signed-in player's token, and the tests then read
 * support_tickets directly to see what was kept. Each test starts its own server on a fresh
 * database, so row counts and order depend on that test alone.
 */
using System.Text.Json;
using Dapper;
using Kobrin.Protocol.Support;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

public sealed class SupportTests
{
    [Fact]
    public async Task IssueTypesAreTheHelpScreensButtons()
    {
        await using var s = await ServerFixture.StartAsync();
        var raw = await s.GetAsync("ticket/issue-type");
        Assert.Equal(IssueTypes.Names, raw.As<HelpIssueResponse>("ticketIssueType").data!.Select(i => i.name));
        Assert.False(raw.Json.TryGetProperty("error", out _));
        (await s.GetAsync("ticket/issue-type", device: null!)).AssertError(400, "error", "ER10400");
    }

    [Fact]
    public async Task ATicketIsStoredWithThePlayerUnderItsOwnId()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        // 1999 dice and one letter make 2000 characters but 3999 UTF-16 units, since each die is a
        // surrogate pair. Its acceptance shows that the limit counts whole characters, not
        // string.Length.
        var longest = string.Concat(Enumerable.Repeat("🎲", 1999)) + "x";

        var first = (await s.PostAsync("user/support/ticket", Body("  My prize did not arrive.\nTournament 12  "), login.access_token))
            .As<NeedHelpResponse>("createSupportTicket").data!;
        var second = (await s.PostAsync("user/support/ticket", Body(longest), login.access_token)).As<NeedHelpResponse>("createSupportTicket").data!;
        Assert.NotEqual(first.ticket_id, second.ticket_id);
        Assert.False(string.IsNullOrEmpty(first.message));

        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // Ordering by id lines the rows up with the order of filing. The expected text has lost
        // its outer spaces but kept its inner line break.
        var stored = (await connection.QueryAsync<(long Id, long UserId, string Description)>(
            "SELECT id, user_id, description FROM support_tickets ORDER BY id")).ToList();
        Assert.Equal([(long.Parse(first.ticket_id!), login.user_id, "My prize did not arrive.\nTournament 12"), (long.Parse(second.ticket_id!), login.user_id, longest)], stored);
    }

    [Theory]
    [InlineData("""{"description":""}""")]
    [InlineData("""{"description":"   "}""")]
    [InlineData("""{"description":null}""")]
    [InlineData("""{"description":42}""")]
    [InlineData("""{"text":"help"}""")]
    [InlineData("""{"description":"a\u0000b"}""")]
    [InlineData("""{"description":"\ud800"}""")]
    [InlineData("not json")]
    [InlineData("TOO_LONG")]
    public async Task BadTicketsAreRefusedAndStoreNothing(string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        // Attribute arguments must be constants, so a marker stands for the text of 2001
        // characters, one past the longest accepted.
        if (body == "TOO_LONG")
            body = Body(new string('a', 2001));

        (await s.PostAsync("user/support/ticket", body, login.access_token)).AssertError(400, "error", "ER10400");
        (await s.PostAsync("user/support/ticket", Body("help"))).AssertError(401, "error", "ER00001");
        // A count over the whole table covers both refusals above, the bad body and the valid one
        // sent without a token.
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM support_tickets"));
    }

    private static string Body(string description) => JsonSerializer.Serialize(new { description });
}
