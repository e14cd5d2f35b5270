/*
 * Follows an expired access token through its renewal during a game: the server reports the expiry
 * on the socket, the client asks for new tokens over REST, and then sends its game request again
 * on the same socket. InitializeAsync stores the first tokens before the network and session
 * handling start. The fake server numbers its refresh replies through the refreshes counter, so
 * each token value tells which reply it came from.
 */
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Scenes;

public sealed class TokenRefreshTests : IAsyncLifetime
{
    private AppRig rig = null!;
    private int refreshes;

    public async Task InitializeAsync()
    {
        rig = await AppRig.StartAsync();
        rig.Server.Reply = (path, _) => Task.FromResult(path switch
        {
            "auth/refreshToken" => (200, Refreshed(Interlocked.Increment(ref refreshes))),
            "splash/health/" => (200, "{}"),
            _ => (404, ""),
        });
        // The two tokens differ, so the header check can tell which was presented: the refresh
        // must carry "ref-1", not "old".
        rig.Data.Prefs.SetString(Constants.REFRESH_TOKEN, "ref-1");
        rig.Data.Prefs.SetString(Constants.BEARER_TOKEN, "old");
        rig.App.Network.Start();
        rig.App.Session.Register();
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>The server's answer to refresh n: a new access token and, rotated, the next refresh token.</summary>
    private static string Refreshed(int n) =>
        "{\"type\":\"refreshToken\",\"data\":{\"access_token\":\"new-" + n + "\",\"refresh_token\":\"ref-" + (n + 1) + "\"}}";

    [Fact]
    public async Task An_expired_token_in_a_game_is_refreshed_with_the_refresh_token_and_each_refresh_resumes_the_game_once()
    {
        rig.App.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        Assert.Contains("initGameRequest", await Next(socket));
        // The first frame after start is never dispatched; the test's own frame takes that place.
        await socket.SendAsync("""{"type":"hello"}""");
        await socket.SendAsync("""{"type":"authentication","error":{"code":"ER33012","message":"token expired"}}""");

        rig.Pump(() => rig.Data.ACCESS_TOKEN == "new-1");
        var refresh = rig.Server.RequestsTo("auth/refreshToken").Single();
        Assert.Equal("ref-1", refresh.Header("Authorization"));
        Assert.Contains("initGameRequest", await Next(socket));
        Assert.Equal("new-1", rig.Data.Prefs.GetString(Constants.ACCESS_TOKEN_KEY));
        // A refresh replaces the access token but leaves the bearer token entry as it was.
        Assert.Equal("old", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        // The refresh token rotates: the next refresh presents the one this reply handed out.
        Assert.Equal("ref-2", rig.Data.Prefs.GetString(Constants.REFRESH_TOKEN));

        // Two refreshes are asked for without a frame between them, so the first still presents
        // "ref-2". The server has answered once, so these become replies 2 and 3, and waiting for
        // "new-3" waits for the later one.
        rig.App.RestApi.SendRefreshToken();
        rig.App.RestApi.SendRefreshToken();
        rig.Pump(() => rig.Data.ACCESS_TOKEN == "new-3");
        Assert.Equal("ref-2", rig.Server.RequestsTo("auth/refreshToken").ElementAt(1).Header("Authorization"));
        Assert.Contains("initGameRequest", await Next(socket));
        Assert.Contains("initGameRequest", await Next(socket));
        // Each of these two refreshes has resent the game request once. Ten more frames give a
        // surplus resend time to show up before its absence is checked.
        rig.Host.RunFrames(10);
        Assert.False(socket.TryReceive(out var extra) && extra!.Contains("initGameRequest"));
    }

    [Fact]
    public async Task Other_authentication_codes_are_only_logged()
    {
        rig.App.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.SendAsync("""{"type":"hello"}""");
        await socket.SendAsync("""{"type":"authentication","error":{"code":"ER00001","message":"who are you"}}""");
        rig.Pump(() => rig.Host.Dispatcher.PendingCount == 0);
        // Nothing signals that a message was ignored, so extra frames give a wrongly started
        // refresh the chance to reach the server.
        rig.Host.RunFrames(30);

        Assert.Empty(rig.Server.RequestsTo("auth/refreshToken"));
    }

    // Frames pumped while waiting, so the client's main-thread work (the refresh, the resend) goes on.
    private async Task<string> Next(Tests.ServerLink.ServerSocket socket)
    {
        // The receive is started first and awaited last: the pump only watches for completion, and
        // the await hands over the text or rethrows a failure.
        var receive = socket.ReceiveAsync();
        rig.Pump(() => receive.IsCompleted);
        return await receive;
    }
}
