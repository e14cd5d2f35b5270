using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>A short notice that the backend answers slowly; it closes itself after two seconds, or at once from its button.</summary>
public sealed class SlowNetwork : Node
{
    public const string TemplateName = PopupNames.SlowNetwork;

    public const double ShowSeconds = 2;

    private static readonly Color Card = new(255, 255, 255);
    private static readonly Color Ink = new(30, 34, 52);
    private static readonly Color Accent = new(92, 58, 201);
    private static readonly Color Shadow = new(12, 14, 30, 80);

    private readonly Action<string, string>? track;
    private bool shown;

    /// <summary>The notice; its opening is reported to <paramref name="track"/> (name, value) when given.</summary>
    public SlowNetwork(Action<string, string>? track = null)
    {
        this.track = track;
        FillParent = true;
        // No shade over the screen (the notice does not stop the player), so a shadow lifts the card off white lobby cards.
        Add(new ImageNode("Shadow") { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(0, 6), Size = new(428, 168), Color = Shadow, CornerRadius = 24 });
        var card = Add(new ImageNode("Card") { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(420, 160), Color = Card, CornerRadius = 20 });
        card.Add(new Label("Text", "Slow internet connection. Please wait a moment.") { Position = new(24, 22), Size = new(372, 60), FontSize = 20, Color = Ink, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        var close = card.Add(new Button("CloseButton", "OK") { Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f), Position = new(0, -18), Size = new(160, 44), CornerRadius = 22, Color = Accent });
        close.Label!.Color = Card;
        close.Label.FontSize = 20;
        close.OnClick += Close;
    }

    public override void Update(double dt)
    {
        if (shown || Host is not { } host)
            return;
        shown = true;
        track?.Invoke("fb_lobby_slowinternet_popup_load", "");
        host.Routines.Start(CloseLater(), owner: this);
    }

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Close();
    }

    /// <summary>Closes this popup: through the stack when it is on top, else on its own so as not to close another.</summary>
    private void Close()
    {
        if (IsDestroyed || Host is not { } host)
            return;
        var handler = PrefabsPopupHandler.Instance(host);
        if (ReferenceEquals(handler.getCurrentPopup(), this))
            handler.HidePopup();
        else
            Destroy();
    }
}
