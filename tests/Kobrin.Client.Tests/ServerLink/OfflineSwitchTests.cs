/*
 * Checks that the offline key cuts a live socket, reports it as disconnected and, pressed again,
 * makes the connectivity check succeed.
 */
using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Tests.ServerLink;

public sealed class OfflineSwitchTests
{
    [Fact]
    public async Task F2_drops_the_socket_as_a_lost_network_and_brings_the_network_back()
    {
        await using var rig = await LinkRig.StartAsync();
        var opened = 0;
        var dropped = 0;
        // Counted with Interlocked and read with Volatile, so the numbers hold whichever thread
        // raises the events.
        rig.Socket.OnConnectedAction += () => Interlocked.Increment(ref opened);
        rig.Socket.OnDisconnectedAction += () => Interlocked.Increment(ref dropped);
        rig.Socket.Connect("");
        await rig.Server.AcceptAsync();
        rig.Pump(() => Volatile.Read(ref opened) == 1);
        // Added once the socket is open, so the first key press has a connection to drop.
        rig.Host.Scenes.Persistent.Add(new OfflineSwitch(rig.Data.Connectivity!, rig.Socket));

        rig.Host.Input.PressFunctionKey(OfflineSwitch.ToggleKey);
        // The switch sees the key only when a frame runs.
        rig.Host.Frame();
        rig.Pump(() => Volatile.Read(ref dropped) == 1);
        Assert.False(rig.Data.CheckInternetConnection());
        Assert.False(rig.Socket.IsConnectionAlive());

        rig.Host.Input.PressFunctionKey(OfflineSwitch.ToggleKey);
        rig.Host.Frame();
        Assert.True(rig.Data.CheckInternetConnection());
    }
}
