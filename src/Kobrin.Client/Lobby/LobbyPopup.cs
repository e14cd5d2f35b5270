using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The frame every lobby popup shares: a shade over the screen that takes the taps meant for the lobby below,
/// and a rounded panel with a title. Popups close through the popup stack, so they always close from the top.
/// </summary>
public abstract class LobbyPopup : Node
{
    public readonly RoundedPanel panel;
    public readonly Label title;

    protected readonly KobrinApp app;

    protected LobbyPopup(KobrinApp app, string name, float panelHeight, string heading, Color headingColour) : base(name)
    {
        this.app = app;
        FillParent = true;
        RaycastTarget = true;
        Add(new RoundedPanel("Shade", LobbyTheme.PopupShade) { FillParent = true, Radius = 0 });
        panel = Add(new RoundedPanel("Panel", LobbyTheme.PopupPanel)
        {
            Anchor = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(PanelWidth, panelHeight),
        });
        var strip = panel.Add(new RoundedPanel("TitleStrip", headingColour) { Size = new Vector2(PanelWidth, 64), SquareBottom = true });
        // Margins on both sides keep a long tournament name clear of the buttons some popups put in the strip.
        title = strip.Add(LobbyUi.Text("Title", 28, Color.White, new Vector2(TitleMargin, 0), new Vector2(PanelWidth - 2 * TitleMargin, 64), heading, TextAlign.Center, fit: true));
    }

    public const float PanelWidth = 480;
    private const float TitleMargin = 60;

    /// <summary>Closes the top popup, which is this one while it is shown.</summary>
    protected void Close()
    {
        app.Popups?.HidePopup();
    }

    /// <summary>A wide button along the panel's bottom.</summary>
    protected Button BottomButton(string name, string caption, Color fill, float fromBottom = 24, float width = 300)
    {
        var button = panel.Add(LobbyUi.CaptionButton(name, new Vector2((PanelWidth - width) / 2, panel.Size.Y - fromBottom - 64),
            new Vector2(width, 64), fill, caption, 26));
        return button;
    }

    /// <summary>The cross at the right of the title strip.</summary>
    protected Button CrossButton() =>
        panel.Find("TitleStrip")!.Add(LobbyUi.RoundButton("Cross", new Vector2(PanelWidth - 54, 12), 40, "\u00D7"));

    /// <summary>Body text wrapped over a few lines (hints and messages that may run long).</summary>
    protected Label BodyLines(string name, float y, string text, float size = 18, Color? colour = null, float height = 50)
    {
        var label = BodyText(name, y, text, size, colour ?? LobbyTheme.SoftInk);
        label.Wrap = true;
        label.Size = label.Size with { Y = height };
        return label;
    }

    /// <summary>A line of body text across the panel.</summary>
    protected Label BodyText(string name, float y, string text, float size = 22, Color? colour = null) =>
        panel.Add(LobbyUi.Text(name, size, colour ?? LobbyTheme.Ink, new Vector2(24, y), new Vector2(PanelWidth - 48, size * 1.4f), text, TextAlign.Center, fit: true));
}
