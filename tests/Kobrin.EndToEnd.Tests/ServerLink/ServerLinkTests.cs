using Kobrin.Client.ServerLink;
using Kobrin.EndToEnd.Tests.AppFlow;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.ServerLink;

/// <summary>The server link against the real backend: health, the game socket's first frame, liveness and refusals.</summary>
public class ServerLinkTests
{
    [Fact]
    public async Task The_real_backend_answers_health_checks_and_speaks_the_socket_as_the_client_expects()
    {
        await using var rig = await FlowRig.StartAsync();
        bool? healthy = null;
        rig.Host.Routines.Start(rig.Data.CheckAPIHeartBeat(ok => healthy = ok));
        rig.RunUntil(() => healthy is not null);
        Assert.True(healthy);

        var connects = new List<IServerResponse>();
        var refusals = new List<IServerResponse>();
        rig.App.Socket.RegisterMessageCallback<StartGameResponse>(Constants.LETSSTARTGAMERESPONSE, r => { lock (connects) connects.Add(r); });
        rig.App.Socket.RegisterMessageCallback<ErrorMessageResponse>(Constants.SERVER_ERROR_MESSAGE, r => { lock (refusals) refusals.Add(r); });
        rig.App.Socket.RegisterMessageCallback<AuthenticationResponse>(Constants.Authentication_Error, r => { lock (refusals) refusals.Add(r); });

        // The first socket of the run: the server's greeting is the frame the client sets aside.
        rig.App.Network.ConnectSocket();
        rig.RunUntil(() => { lock (refusals) return refusals.Count == 1; });
        Assert.Empty(connects);
        Assert.True(rig.App.Socket.isPingedServer());

        rig.App.Socket.SendMessage("not json\n", false);
        rig.RunUntil(() => { lock (refusals) return refusals.Count == 2; });
        Assert.Equal("ER33014", ((ErrorMessageResponse)refusals[1]).error!.code);
        Assert.True(rig.App.Socket.IsConnectionAlive());

        // A reconnection keeps every frame, the greeting included.
        rig.App.Network.MakeReconnection();
        rig.RunUntil(() => { lock (connects) return connects.Count == 1; });
        rig.App.Network.CloseConnection();
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }
}
