/*
 * Enters tournaments by tapping lobby cards against the real server and follows what each way of
 * paying leads to: a refusal by the client for lack of gems, a refusal by the server for used-up
 * entries, and a game paid for by a watched ad. Each test starts its own LobbyRig and calls
 * SkipBonusPopup before it taps a card, and again after a lobby refresh. The refusals must leave
 * neither a live socket nor a transition screen behind.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Lobby;

namespace Kobrin.EndToEnd.Tests.Lobby;

public sealed class EntryTests
{
    [Fact]
    public async Task Too_few_gems_open_the_insufficient_gems_popup_and_ask_the_server_for_no_game()
    {
        // The daily reward is set to zero as well, so that nothing lifts the balance above the 5
        // welcome gems, too few for the card tapped below.
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Auth:WelcomeGems"] = "5",
            ["Kobrin:Lobby:DailyRewardGems"] = "0",
        });
        SkipBonusPopup(rig);
        rig.Host.Tap(rig.Card("GEMS Rush").templateButton);

        Assert.NotNull(rig.Popup<InSufficientGemsPopup>());
        // Time passes before the checks so that a connection started by mistake behind the popup
        // would have a chance to show.
        rig.Host.RunSeconds(2);
        Assert.False(rig.App.Socket.IsConnectionAlive());
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
        rig.Host.Tap(rig.Popup<InSufficientGemsPopup>()!.okButton);
        Assert.Equal(0, rig.App.Popups!.getPopupCount());
    }

    [Fact]
    public async Task Used_up_entries_are_refused_by_the_server_and_its_reason_shown()
    {
        // A tier longer than the games played here, so that no tier-end popup comes in between.
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:Lobby:QualifyingGamesPerTier"] = "10" });
        SkipBonusPopup(rig);
        var rush = rig.Card("GEMS Rush").tournamentData!;
        // Plays exactly as many games as the rule allows, so the next tap is the first entry over
        // the limit.
        for (var i = 0; i < rush.rule!.max_entries_per_user; i++)
            await rig.PlayGameAsync(rush.tournament_id, rush.tournament_template_id);
        // The card still holds the entry count from before these games; the refresh brings the new
        // one, which must equal the limit before the tap means anything.
        rig.RefreshLobby();
        SkipBonusPopup(rig);
        Assert.Equal(rush.rule.max_entries_per_user, rig.Card("GEMS Rush").tournamentData!.current_user_entries);

        rig.Host.Tap(rig.Card("GEMS Rush").templateButton);
        // Health check, join animation, socket: real work with a little frame time for the animation.
        rig.Pump(() => rig.Popup<ErrorPopup>() is not null, frameTime: 1 / 60d);

        Assert.Contains("entries", rig.Popup<ErrorPopup>()!.Message.Text, StringComparison.OrdinalIgnoreCase);
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task A_watched_ad_pays_the_entry_and_a_lobby_reply_during_the_game_is_ignored()
    {
        await using var rig = await LobbyRig.StartAsync();
        SkipBonusPopup(rig);
        InitGameResponse? init = null;
        // Registered before the tap, so the set-up reply cannot arrive unnoticed.
        rig.App.Socket.RegisterMessageCallback<InitGameResponse>(InitGameResponse.Kind, m => init = (InitGameResponse)m);
        var card = rig.Card("Free Play");

        rig.Host.Tap(card.templateButton);
        rig.Pump(() => AdsManager.Instance(rig.Host).isTimerStart);
        // Load and watch time run one after the other from the timer's start, and the extra 0.1
        // second carries the clock past the end of the ad.
        rig.Host.RunSeconds(HouseAdProvider.LoadSeconds + HouseAdView.WatchSeconds + 0.1);

        Assert.True(AdWatchedList.Contains(rig.Data.Prefs.GetString(StoreKeys.Adwatched), card.template_id));
        Assert.Equal("<sprite name=Ads> Play", card.txtEntryFee.Text);
        rig.Pump(() => init is not null);
        Assert.False(string.IsNullOrEmpty(init!.data?.game?.session_id));
        Assert.True(rig.Data.isTemplateAdContains);

        // The game is on: a lobby reply now belongs to no screen and changes nothing.
        rig.Pump(() => rig.App.Socket.isPingedServer());
        // The response object itself is kept, so that Assert.Same can tell an ignored reply from
        // one that replaced it with equal content.
        var shown = rig.App.Network.lobbyResponse;
        var description = card.txtDescription.Text;
        LobbyResponse? arrived = null;
        // An ignored reply leaves no trace on the screen, so this callback is what shows that it
        // came in; without it the checks below could pass before the reply arrived.
        rig.App.Socket.RegisterMessageCallback<LobbyResponse>(Constants.SERVER_Resp_Lobby, m => arrived = (LobbyResponse)m);
        rig.App.RestApi.GetLobbyTournaments();
        rig.Pump(() => arrived is not null);
        Assert.True(arrived!.data!.active_tournament > 0);
        Assert.Same(shown, rig.App.Network.lobbyResponse);
        Assert.Same(card, rig.Card("Free Play"));
        Assert.Equal(description, card.txtDescription.Text);
    }

    /// <summary>A new player's bonus popup opens by itself on the first lobby; these tests tap the cards instead.</summary>
    private static void SkipBonusPopup(LobbyRig rig)
    {
        rig.App.Popups!.HideAllPopup();
        rig.Host.Frame();
    }
}
