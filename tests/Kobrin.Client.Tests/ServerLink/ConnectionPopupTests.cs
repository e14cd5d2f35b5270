/*
 * Opens the connection popups in a scene that holds only a popup handler, and checks the stack,
 * the reported events and the calls made to the game. Enter must come first in each test, because
 * it loads the scene whose handler the Handler property then finds. The popups get their network
 * and event tracking from the rig, while RecordingGame notes which game methods were called.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>The network-lost and slow-network popups on a real popup stack.</summary>
public class ConnectionPopupTests : IAsyncLifetime
{
    /// <summary>
    /// Something to lie on the stack that reports no events, so the event list shows only the popup
    /// under test.
    /// </summary>
    private sealed class PlainPopup : Node;

    private LinkRig rig = null!;
    private readonly RecordingGame game = new();

    public async Task InitializeAsync()
    {
        rig = await LinkRig.StartAsync();
        rig.Network.Game = game;
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    private PrefabsPopupHandler Handler => PrefabsPopupHandler.Instance(rig.Host);

    private void Enter(string sceneName)
    {
        // The scene must be registered before it is loaded, and the frame after the load lets it
        // start. The templates are looked up by name, so a popup missing from this list could not
        // be opened by these tests.
        rig.Host.Scenes.Register(sceneName, () =>
        {
            var scene = new Scene(sceneName);
            scene.Add(new PrefabsPopupHandler
            {
                popupsHolder = new PopupsHolder
                {
                    popups =
                    [
                        PopupTemplate.Of("PR_" + PopupNames.NetworkLost, () => new NetworkLost(rig.Network)),
                        PopupTemplate.Of(SlowNetwork.TemplateName, () => new SlowNetwork(rig.RestApi.TrackEvent)),
                        PopupTemplate.Of("PR_Popup_Plain", () => new PlainPopup()),
                    ],
                },
            });
            return scene;
        });
        rig.Host.LoadScene(sceneName);
        rig.Host.Frame();
    }

    [Fact]
    public void Network_lost_in_a_game_pauses_it_and_reports_opening_and_closing()
    {
        Enter(SceneNames.Game);
        rig.Data.userId = 42;

        Handler.ShowNetworkLostPopup(true);
        // The repeated call must change nothing: one popup, one PauseGame and one load event.
        Handler.ShowNetworkLostPopup(true);
        rig.Host.Frame();

        Assert.Equal(1, Handler.getPopupCount());
        Assert.True(rig.Data.isGameReconnect);
        Assert.Equal([nameof(RecordingGame.PauseGame)], game.Calls);
        Handler.HidePopup();
        // Opening is reported with an empty value, closing with the user id as text, here "42".
        Assert.Equal([("fb_gameboard_socketfail_popup_load", ""), ("fb_gameboard_networkfail_popup_close", "42")], rig.Events);
    }

    [Theory]
    [InlineData(true, "fb_gameboard_netfail_popup_load")]
    [InlineData(false, null)]
    public void Network_lost_elsewhere_reports_only_with_a_profile(bool withProfile, string? expected)
    {
        Enter(SceneNames.Lobby);
        // Stands for a user whose profile is or is not loaded. Without one the popup still opens,
        // but no event is sent; outside a game scene the game is not paused in either case.
        rig.Data.playersData = withProfile ? new playersData() : null;

        Handler.ShowNetworkLostPopup(false);
        rig.Host.Frame();

        var popup = Assert.IsType<NetworkLost>(Handler.getCurrentPopup());
        Assert.True(popup.IsConnecting);
        Assert.Empty(game.Calls);
        Assert.Equal(expected is null ? [] : [(expected, "")], rig.Events);
    }

    [Fact]
    public void Slow_network_notice_replaces_the_top_popup_and_closes_itself_after_two_seconds()
    {
        Enter(SceneNames.Lobby);
        Handler.OpenPopup<PlainPopup>(playSound: false);

        // The first call replaces the plain popup, so the count stays 1 and not 2. The second
        // returns null because the notice is already open.
        Assert.NotNull(Handler.InstantiateSlowNetworkPopup());
        Assert.Null(Handler.InstantiateSlowNetworkPopup());
        rig.Host.Frame();
        Assert.Equal(1, Handler.getPopupCount());
        Assert.Equal([("fb_lobby_slowinternet_popup_load", "")], rig.Events);

        // 0.1 seconds before the limit the notice is still there; 0.2 seconds later, 0.1 past it,
        // it has closed itself.
        rig.RunSeconds(SlowNetwork.ShowSeconds - 0.1);
        Assert.Equal(1, Handler.getPopupCount());
        rig.RunSeconds(0.2);
        Assert.Equal(0, Handler.getPopupCount());
    }

    [Fact]
    public void Slow_network_notice_closes_at_once_from_its_button()
    {
        Enter(SceneNames.Lobby);
        var popup = Handler.InstantiateSlowNetworkPopup()!;
        rig.Host.Frame();

        rig.Host.Tap(popup.FindDeep("CloseButton")!);

        Assert.Equal(0, Handler.getPopupCount());
    }
}
