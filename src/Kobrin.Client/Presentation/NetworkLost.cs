using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The network-lost popup with its two faces: "no connection" while the device is offline, and "connecting"
/// while the app is getting back to the server. The connection monitors close it; its button does nothing.
/// </summary>
public class NetworkLost : Node
{
    public NetworkLost()
    {
        FillParent = true;
        RaycastTarget = true;
        networkLostView = Add(new Node("NetworkLostView") { FillParent = true });
        connectingView = Add(new Node("ConnectingView") { FillParent = true, Active = false });
    }

    public readonly Node networkLostView;
    public readonly Node connectingView;

    public bool IsConnecting => connectingView.Active;

    public void ShowNetworkConnecting()
    {
        networkLostView.Active = false;
        connectingView.Active = true;
    }
}
