using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The network-lost popup with its two faces: "no connection" while the device is offline, and "connecting"
/// while the app is getting back to the server. The connection monitors close it; its button does nothing.
/// </summary>
public class NetworkLost : Node
{
    private static readonly Color Scrim = new(12, 14, 30, 150);
    private static readonly Color Card = new(255, 255, 255);
    private static readonly Color Ink = new(30, 34, 52);
    private static readonly Color Muted = new(112, 119, 143);
    private static readonly Color Accent = new(92, 58, 201);

    public readonly Node networkLostView;
    public readonly Node connectingView;

    private readonly NetworkHandler? network;

    /// <summary>The popup; the connection owner, when given, hears of its opening and closing.</summary>
    public NetworkLost(NetworkHandler? network = null)
    {
        this.network = network;
        FillParent = true;
        // The popup covers the screen so nothing beneath it takes a tap while the connection is away.
        Add(new ImageNode("Scrim") { FillParent = true, Color = Scrim });
        var card = Add(new ImageNode("Card") { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(440, 270), Color = Card, CornerRadius = 24 });
        networkLostView = View(card, "NetworkLostView", "No internet connection", "Check your mobile data or Wi-Fi. The game carries on as soon as you are back.");
        connectingView = View(card, "ConnectingView", "Connecting\u2026", "Getting you back to the server. Please wait a moment.");
        connectingView.Active = false;
        var ok = card.Add(new Button("OkButton", "OK") { Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f), Position = new(0, -28), Size = new(200, 52), Color = Accent, CornerRadius = 26 });
        ok.Label!.Color = Card;
        ok.Label.FontSize = 22;
    }

    public bool IsConnecting => connectingView.Active;

    /// <summary>Raised once when the popup goes, however it is closed.</summary>
    public event Action? Closed;

    private bool announced;

    // The connection code learns of every network-lost popup, whoever opened it, on its first frame on screen.
    public override void Update(double dt)
    {
        if (announced || Host is null) return;
        announced = true;
        network?.OnNetworkLostOpened();
    }

    protected override void OnDestroy()
    {
        if (announced) network?.OnNetworkLostClosed();
        Closed?.Invoke();
    }

    public void ShowNetworkConnecting()
    {
        networkLostView.Active = false;
        connectingView.Active = true;
    }

    private static Node View(Node card, string name, string heading, string text)
    {
        var view = card.Add(new Node(name) { FillParent = true });
        view.Add(new Label($"{name}_Heading", heading) { Position = new(32, 36), Size = new(376, 36), FontSize = 27, Color = Ink, Align = TextAlign.Center });
        view.Add(new Label($"{name}_Text", text) { Position = new(32, 92), Size = new(376, 90), FontSize = 19, Color = Muted, Align = TextAlign.Center });
        return view;
    }
}
