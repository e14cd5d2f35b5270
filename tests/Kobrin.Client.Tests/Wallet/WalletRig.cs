/*
 * Starts an AppRig with a chosen player, feeds its server from a table of replies by path, and
 * loads a placeholder lobby. Tests fill the table with Answer, act on the app, then look at the
 * front popup with Top and at the recorded requests with Sent.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Protocol.Profile;

namespace Kobrin.Client.Tests.Wallet;

/// <summary>The app in a stand-in lobby against a scripted server, with a player whose cash and KYC records a test chooses.</summary>
public sealed class WalletRig : IAsyncDisposable
{
    /// <summary>
    /// Read by the server's reply callback and written by tests, so each access takes the lock on
    /// it.
    /// </summary>
    private readonly Dictionary<string, string> replies = [];

    private WalletRig(AppRig app)
    {
        App = app;
        app.Server.Reply = (path, request) =>
        {
            lock (replies)
                if (replies.TryGetValue(path, out var body)) return Task.FromResult((200, body));
            // The health check gets an empty object unless a test scripts it, so only other
            // unknown paths count as not scripted.
            return Task.FromResult(path == "splash/health/" ? (200, "{}") : app.Server.NotScripted(request));
        };
    }

    public AppRig App { get; }

    public static async Task<WalletRig> StartAsync(decimal cash, params (string Type, string Id)[] verified)
    {
        var app = await AppRig.StartAsync(data =>
        {
            data.playersData = new playersData
            {
                realMoney = cash,
                kyc_status = [.. verified.Select(v => new KycDetails { type = v.Type, id = v.Id, status = "VERIFIED", verified_name = "KOBRIN TEST PLAYER" })],
            };
            data.activePaymentMode = ["UPI", "BANK_TRANSFER"];
        });
        // The factory must be registered before LoadScene asks for the lobby by name.
        app.Host.Scenes.Register(SceneNames.Lobby, () => new PlaceholderScene(app.App, SceneNames.Lobby));
        app.App.Network.Start();
        app.App.Errors.Register();
        app.Host.LoadScene(SceneNames.Lobby);
        return new WalletRig(app);
    }

    /// <summary>
    /// Null when no popup is open and also when the front one has another type, which lets tests
    /// wait on it.
    /// </summary>
    public T? Top<T>() where T : class => App.App.Popups?.getCurrentPopup() as T;

    /// <summary>Answers requests to the path (relative to the REST base, without the query) with the body.</summary>
    public void Answer(string path, string body)
    {
        // A second answer for the same path replaces the first.
        lock (replies) replies[path] = body;
    }

    /// <summary>
    /// Matches by prefix: "payout" also finds payout/initiate and payout/transaction/status, so a
    /// caller that wants one exact path must filter further.
    /// </summary>
    public IEnumerable<Kobrin.Client.Tests.ServerLink.SeenRequest> Sent(string path) =>
        App.Server.Requests.Where(r => r.PathAndQuery.StartsWith(Kobrin.Client.Tests.ServerLink.ScriptedServer.RestPrefix + path, StringComparison.Ordinal));

    public ValueTask DisposeAsync() => App.DisposeAsync();
}
