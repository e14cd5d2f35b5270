using System.Numerics;
using Kobrin.Client.Platform;
using Kobrin.Engine;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The desktop's debug key for losing the network: F2 switches the device offline (the socket dies as it
/// would when the radio drops, and no reconnection is tried) and back online, so the recovery paths can be
/// played by hand. A badge shows while it is off.
/// </summary>
public sealed class OfflineSwitch : Node
{
    public const int ToggleKey = 2;
    private const string Badge = "OFFLINE (F2)";

    private readonly Connectivity connectivity;
    private readonly WebSocketModule socket;

    public OfflineSwitch(Connectivity connectivity, WebSocketModule socket) : base("OfflineSwitch")
    {
        this.connectivity = connectivity;
        this.socket = socket;
        Size = new Vector2(170, 36);
        Anchor = new Vector2(1, 0);
        Pivot = new Vector2(1, 0);
        Position = new Vector2(-8, 8);
    }

    public override void Update(double dt)
    {
        if (Host is not { } host || !host.Input.FunctionKeyPressed(ToggleKey)) return;
        Toggle();
    }

    public void Toggle()
    {
        connectivity.SimulateOffline = !connectivity.SimulateOffline;
        socket.Log.LogMessage("debug network switch: " + (connectivity.SimulateOffline ? "offline" : "online"));
        if (connectivity.SimulateOffline) socket.DropConnection();
    }

    public override void Draw(IRenderer renderer)
    {
        if (!connectivity.SimulateOffline) return;
        var rect = WorldRect;
        renderer.FillRoundedRect(rect, 8, new Color(200, 40, 40, 220));
        renderer.DrawText(Badge, new Vector2(rect.X + 12, rect.Y + 8), 18, new Color(255, 255, 255));
    }
}
