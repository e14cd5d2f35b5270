/*
 * Checks the lobby's tournament cards with the whole app running against a real server. Each test
 * opens its own LobbyRig and compares the cards, or the app's session data, with the lobby reply
 * the app holds. Two tests let the rig wait until the lobby is up; the third starts a game
 * beforehand and does its own waiting. Where a changed lobby is needed, the test edits a copy of
 * the last reply and feeds it in as a socket message.
 */
using System.Text.Json;
using Kobrin.Client.Lobby;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.EndToEnd.Tests.Lobby;

public sealed class LobbyCardTests
{
    [Fact]
    public async Task Lobby_lays_out_the_servers_templates_in_order_with_their_states()
    {
        await using var rig = await LobbyRig.StartAsync();
        var response = rig.App.Network.lobbyResponse!.data!;
        var expected = TemplateOrdering.Order(response.live_tournaments, response.locked_tournaments, response.upcoming_tournaments)
            .Select(t => t.tournament_template_id);

        // The sequences are compared position by position, so a missing, extra or misplaced card
        // fails here.
        Assert.Equal(expected, rig.Cards.Cards.Select(c => c.template_id));
        rig.Host.RunSeconds(0.5);
        var gems = rig.Card("GEMS Rush");
        Assert.False(gems.lockOverlay.Active);
        Assert.Equal("<sprite name=ST_Gem_HUD>10", gems.txtEntryFee.Text);
        Assert.Equal(LobbyTheme.FreeRollColor, gems.templateHeaderImage.Fill);
        var super = rig.Card("SUPER CASH");
        Assert.True(super.lockOverlay.Active);
        Assert.Equal("Play 3 GEMS games to unlock", super.lockOverlay.lockedText.Text);
        Assert.True(super.crossMarkObject.Active);
        Assert.Equal("<sprite name=Ads> Free", rig.Card("Free Play").txtEntryFee.Text);
        Assert.True(rig.Lobby.offerRow.gemsFactorySticker.Active);
        Assert.Equal("<sprite name=ST_Gem_HUD> 110", rig.Lobby.lobbyHUD.txtGems.Text);
    }

    [Fact]
    public async Task A_card_is_kept_and_updated_between_responses_and_removed_with_its_template()
    {
        await using var rig = await LobbyRig.StartAsync();
        var first = rig.App.Network.lobbyResponse!;
        var gemsCard = rig.Card("GEMS Rush");
        var bigCard = rig.Card("BIG CASH");

        // The edits go into a copy because `first` is the very object the app holds as its last
        // reply; changing it in place would alter the app's state before the message arrives.
        var next = Copy(first);
        var rush = next.data!.live_tournaments!.First(t => t.header_text!.Contains("GEMS Rush"));
        rush.label_text = "Now with bigger prizes";
        rush.prize_pool = 900;
        next.data.locked_tournaments!.RemoveAll(t => t.header_text!.Contains("BIG CASH"));
        // Hands the reply straight to the app's message callback without asking the server, whose
        // own catalogue stays as it was.
        rig.App.Socket.InvokeMessageCallback(Constants.SERVER_Resp_Lobby, next);
        rig.Host.Frame();

        Assert.Same(gemsCard, rig.Card("GEMS Rush"));
        Assert.Equal("Now with bigger prizes", gemsCard.txtDescription.Text);
        Assert.Equal("<sprite name=ST_Gem_HUD>900", gemsCard.firstPriceGemsTxt.Text);
        Assert.True(bigCard.IsDestroyed);
        Assert.DoesNotContain(rig.Cards.Cards, c => c.txtHeader.Text.Contains("BIG CASH"));
    }

    [Fact]
    public async Task A_game_still_running_on_the_server_is_resumed_from_the_splash_without_opening_the_lobby()
    {
        // The game's socket is closed without a score, so the game is still running when the app
        // starts. With beforeStart given, StartAsync returns right after App.Start and waits for
        // no lobby.
        await using var rig = await LobbyRig.StartAsync(beforeStart: async r =>
        {
            var rush = (await r.GetLobbyAsync()).data!.live_tournaments!.First(t => t.header_text!.Contains("GEMS Rush"));
            await r.StartGameAsync(rush.tournament_id, rush.tournament_template_id);
        });

        // The splash runs timed steps, so each frame has to move the clock; the default frame time
        // of 0 would leave it standing.
        rig.Pump(() => rig.App.Network.lobbyResponse is not null && rig.App.Socket.IsConnectionAlive(), frameTime: 1 / 60d);

        Assert.NotEqual(Kobrin.Client.Session.SceneNames.Lobby, rig.Host.Scenes.Active?.Name);
        Assert.True(rig.Data.isDirectGameLaunch);
        Assert.Equal(rig.App.Network.lobbyResponse!.data!.active_tournament, rig.Data.tournamentid);
        Assert.Equal(1, rig.Data.templateId);
    }

    private static LobbyResponse Copy(LobbyResponse response) =>
        JsonSerializer.Deserialize<LobbyResponse>(JsonSerializer.Serialize(response, WireJson.Options), WireJson.Options)!;
}
