/*
 * Covers what the lobby shows a player and how it changes with the clock, the player's games and
 * the offers claimed. Each test starts its own server with a settable clock, signs in, and reads
 * the lobby through LobbyAsync, before and after adding games or posting claims. Tournament
 * windows and the daily reward follow the server clock, so tests move time instead of waiting.
 * GemsAsync and LobbyAsync are internal because the offer tests use them too.
 */
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Profile;

namespace Kobrin.Server.Tests;

public sealed class LobbyTests
{
    [Fact]
    public async Task NewPlayerSeesTheGemsTierLiveTheEveningCupUpcomingAndTheCashTiersLocked()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var lobby = await LobbyAsync(s, login.access_token!);

        // The order within each list is part of the check, and later lines rely on it by index.
        Assert.Equal(["GEMS Rush", "GEMS Free Play"], lobby.live_tournaments!.Select(t => t.header_text));
        Assert.Equal(["GEMS Evening Cup"], lobby.upcoming_tournaments!.Select(t => t.header_text));
        Assert.Equal(["SUPER CASH Sprint", "BIG CASH Championship"], lobby.locked_tournaments!.Select(t => t.header_text));
        Assert.All(lobby.locked_tournaments!, t => Assert.Equal("LOCKED", t.status));
        Assert.True(lobby.live_tournaments![1].ad!.enable_ad);
        Assert.Equal(0, lobby.active_tournament);
        Assert.False(lobby.daily_reward_details!.isCollected);

        var rush = lobby.live_tournaments[0];
        Assert.Equal("LIVE", rush.status);
        Assert.Equal(1, rush.entry_fee_type);
        Assert.Equal(1, rush.prize_distribution_list![0].reward_type);
        // Thirty minutes left with an end at 10:30 UTC means that the fixture's clock starts at
        // 10:00 UTC.
        Assert.Equal(30 * 60 * 1000, rush.time_remaining_millis);
        Assert.Equal("2026-01-05T10:30:00Z", rush.end_time);
        var cup = lobby.upcoming_tournaments![0];
        // For an upcoming tournament the remaining time runs to its start, not its end: three
        // hours from 10:00 is 13:00 UTC.
        Assert.Equal(3 * 60 * 60 * 1000, cup.time_remaining_millis);

        Assert.Equal(["BREAK THE POT", "FREE ROLL"], lobby.top_banner!.Select(b => b.banner_name));
        var banner = lobby.top_banner![1];
        // The free roll banner starts at 0 of 3 games, which is why it is locked.
        Assert.Equal(0, banner.details!.unlock_rule!.condition!.game_played);
        Assert.Equal(3, banner.details.unlock_rule.condition.min_game_play_needed);
        Assert.Equal("LOCKED", banner.details.lock_status);

        // Tournament ids are the same for every reader until the window moves on.
        var again = await LobbyAsync(s, login.access_token!);
        Assert.Equal(rush.tournament_id, again.live_tournaments![0].tournament_id);
        // Thirty minutes lands exactly on the end of the window, and that instant already belongs
        // to the next one. The tournament is then found by its template, since its id has changed.
        s.Clock.Advance(TimeSpan.FromMinutes(30));
        var later = await LobbyAsync(s, login.access_token!);
        Assert.NotEqual(rush.tournament_id, later.live_tournaments!.Single(t => t.tournament_template_id == 1).tournament_id);
    }

    [Fact]
    public async Task TheEveningCupIsLiveInItsWindow()
    {
        // 13:30 UTC is half an hour into the cup's window, which opens at 13:00. The 90 minutes
        // left put its end at 15:00.
        await using var s = await ServerFixture.StartAsync(now: new DateTimeOffset(2026, 1, 5, 13, 30, 0, TimeSpan.Zero));
        var lobby = await LobbyAsync(s, (await s.SignInAsync()).access_token!);
        var cup = lobby.live_tournaments!.Single(t => t.header_text == "GEMS Evening Cup");
        Assert.Equal(90 * 60 * 1000, cup.time_remaining_millis);
        Assert.Empty(lobby.upcoming_tournaments!);
    }

    [Fact]
    public async Task TiersUnlockPerPlayerByQualifyingGamesAndClaims()
    {
        await using var s = await ServerFixture.StartAsync();
        var a = await s.SignInAsync("9000000001");
        var b = await s.SignInAsync("9000000002", device: "device-2");
        var rush = (await LobbyAsync(s, a.access_token!)).live_tournaments![0];

        for (var i = 0; i < 3; i++)
            await s.AddGameAsync(a.user_id, rush.tournament_id, rush.tournament_template_id, ended: true);
        // A fourth game that has not ended must not count, so the banner below still says 3.
        await s.AddGameAsync(a.user_id, rush.tournament_id, rush.tournament_template_id, ended: false);
        var ready = await LobbyAsync(s, a.access_token!);
        var banner = TierBanner(ready);
        // UNLOCKED means that the claim may be made, not that the tier is open. The tier opens
        // with the play-free-roll call further down, which can be repeated without an error.
        // Before that, the next tier's claim is refused, and so is the free roll of a player
        // without games.
        Assert.Equal((3, "UNLOCKED"), (banner.details!.unlock_rule!.condition!.game_played, banner.details.lock_status));
        (await s.PostAsync("offer-zone/play-super-cash", "", a.access_token)).AssertError(400, "error", "ER10409");
        (await s.PostAsync("offer-zone/play-free-roll", "", b.access_token, "device-2")).AssertError(400, "error", "ER10409");
        (await s.PostAsync("offer-zone/play-free-roll", "", a.access_token)).AssertType("playFreeRoll");
        (await s.PostAsync("offer-zone/play-free-roll", "", a.access_token)).AssertType("playFreeRoll");

        var superTier = await LobbyAsync(s, a.access_token!);
        Assert.Contains(superTier.live_tournaments!, t => t.header_text!.Contains("SUPER"));
        Assert.Equal(["BIG CASH Championship"], superTier.locked_tournaments!.Select(t => t.header_text));
        // The count starts again at 0 for the next tier: the three GEMS Rush games opened this one
        // and do not carry over.
        Assert.Equal(("SUPER CASH", 0), (TierBanner(superTier).banner_name, TierBanner(superTier).details!.unlock_rule!.condition!.game_played));

        // The sprint's id is read from the lobby after the claim, because it is listed as live
        // only once the tier is open.
        var sprint = superTier.live_tournaments!.Single(t => t.header_text!.Contains("SUPER"));
        for (var i = 0; i < 3; i++)
            await s.AddGameAsync(a.user_id, sprint.tournament_id, sprint.tournament_template_id, ended: true);
        (await s.PostAsync("offer-zone/play-super-cash", "", a.access_token)).AssertType("playSuperCash");
        var open = await LobbyAsync(s, a.access_token!);
        // With the last tier open there is no progression banner left, so TierBanner would throw
        // here and the whole list is compared instead.
        Assert.Equal(["BREAK THE POT"], open.top_banner!.Select(b => b.banner_name));
        Assert.Empty(open.locked_tournaments!);

        // The second player's lobby is untouched by the first one's claims: progress is kept per
        // player.
        var other = await LobbyAsync(s, b.access_token!);
        Assert.Equal(2, other.locked_tournaments!.Count);
        Assert.Equal(0, TierBanner(other).details!.unlock_rule!.condition!.game_played);
    }

    [Fact]
    public async Task ARunningGameIsReportedForResumption()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var other = await s.SignInAsync("9000000009", device: "device-2");
        var rush = (await LobbyAsync(s, login.access_token!)).live_tournaments![0];
        // A game that has not ended is what makes the lobby name an active tournament.
        await s.AddGameAsync(login.user_id, rush.tournament_id, rush.tournament_template_id, ended: false);

        var lobby = await LobbyAsync(s, login.access_token!);
        Assert.Equal(rush.tournament_id, lobby.active_tournament);
        Assert.Equal((rush.tournament_id, rush.tournament_template_id), (lobby.active_game!.tournament_id, lobby.active_game.template_id));
        // Zero stands for no running game, and another player's game does not show here.
        Assert.Equal(0, (await LobbyAsync(s, other.access_token!, "device-2")).active_tournament);
    }

    [Fact]
    public async Task TheDailyRewardIsCreditedOncePerIndianCalendarDay()
    {
        // 18:00 UTC is 23:30 in India: the next day there begins half an hour later.
        await using var s = await ServerFixture.StartAsync(now: new DateTimeOffset(2026, 1, 5, 18, 0, 0, TimeSpan.Zero));
        var token = (await s.SignInAsync()).access_token!;
        (await s.PostAsync("offer-zone/daily-reward", "", token)).AssertType("dailyReward");
        (await s.PostAsync("offer-zone/daily-reward", "", token)).AssertType("dailyReward");
        // The second request got a normal reply but paid nothing: 100 welcome gems plus one reward
        // of 10 make 110.
        Assert.True((await LobbyAsync(s, token)).daily_reward_details!.isCollected);
        Assert.Equal(110, await GemsAsync(s, token));

        // 23:30 plus 31 minutes is 00:01 in India, though in UTC it is still the same date. A day
        // counted in UTC would fail the next assertion.
        s.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.False((await LobbyAsync(s, token)).daily_reward_details!.isCollected);
        (await s.PostAsync("offer-zone/daily-reward", "", token)).AssertType("dailyReward");
        Assert.Equal(120, await GemsAsync(s, token));
    }

    [Theory]
    [InlineData("2", 200, "true")]
    [InlineData("1", 200, "false")]
    [InlineData("99", 400, "ER10404")]
    [InlineData("abc", 400, "ER10400")]
    [InlineData("-1", 400, "ER10400")]
    [InlineData("", 400, "ER10400")]
    public async Task TemplateDetails(string query, int status, string expected)
    {
        // The third argument has two meanings: the advertisement flag when the status is 200, the
        // error code otherwise. A well-formed but unknown id such as 99 gives ER10404, while text,
        // a negative number or an empty value gives ER10400.
        await using var s = await ServerFixture.StartAsync();
        var reply = await s.GetAsync("ludo/template/details?template_id=" + Uri.EscapeDataString(query), (await s.SignInAsync()).access_token);
        Assert.Equal(status, reply.Status);
        if (status == 200)
        {
            var data = reply.As<TemplateDetailsResponse>("templateDetails").data!;
            Assert.Equal(query, data.template_id);
            Assert.Equal(bool.Parse(expected), data.ad!.enable_ad);
        }
        else
        {
            reply.AssertError(400, "error", expected);
        }
    }

    /// <summary>The progression banner, beside the pot's.</summary>
    private static Banner TierBanner(LobbyResponseData lobby) => lobby.top_banner!.Single(b => b.banner_name != "BREAK THE POT");

    /// <summary>
    /// Reads the balance through the profile endpoint, so it is the figure a client would see.
    /// </summary>
    internal static async Task<long> GemsAsync(ServerFixture s, string token) =>
        (await s.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.gems;

    internal static async Task<LobbyResponseData> LobbyAsync(ServerFixture s, string token, string device = ServerFixture.Device) =>
        (await s.GetAsync("ludo/lobby", token, device)).As<LobbyResponse>("ludoLobby").data!;
}
