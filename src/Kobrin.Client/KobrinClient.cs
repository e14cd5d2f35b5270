using Kobrin.Client.Board.Replay;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Lobby;
using Kobrin.Client.Lobby.LeaderBoard;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.Engine;

namespace Kobrin.Client;

/// <summary>
/// Puts the client together on a host: the app with its services and its own scenes, then the screens above it,
/// each with its scene and its process-wide replies. The one place that knows every layer.
/// </summary>
public static class KobrinClient
{
    public static KobrinApp Create(Host host, KobrinAppOptions options)
    {
        var app = new KobrinApp(host, options);
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. ReplayPopups.Templates(app)];
        var game = new GameSession(app);
        host.Scenes.Register(SceneNames.Game, game.CreateScene);
        var wallet = new CashWallet(app);
        _ = new LobbyReplies(app);
        _ = new LeaderBoardReplies(app);
        _ = new OfferReplies(app);
        _ = new SupportReplies(app);
        wallet.TransactionHistory = app.RequestTransactionHistory;
        _ = new PayoutReplies(wallet);
        _ = new TdsReplies(wallet);
        host.Scenes.Register(SceneNames.Lobby, () => new LobbyScene(app));
        return app;
    }
}
