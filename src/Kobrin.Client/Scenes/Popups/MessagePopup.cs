using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes.Popups;

/// <summary>
/// The card every message popup is drawn on: a dimmed screen, a white card with a round badge, a heading, the
/// message and a row of buttons. A popup closes itself through the popup stack it was opened on.
/// </summary>
public abstract class MessagePopup : Node
{
    private const float CardWidth = 468, CardHeight = 400, ButtonHeight = 76, Margin = 32;
    private readonly Node card;
    private readonly List<Button> buttons = [];

    protected MessagePopup(KobrinApp app, string title, string message, Color accent, char badge)
    {
        App = app;
        FillParent = true;
        RaycastTarget = true; // taps never reach the screen under a popup
        card = Add(new ImageNode("Card") { Color = Color.White, CornerRadius = 30 }
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight)));
        card.Add(new Badge(accent, badge).At(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(112, 112)));
        Heading = card.Add(Ui.Text("Heading", title, 32, Ui.Ink)
            .At(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(CardWidth - 2 * Margin, 48)));
        Message = card.Add(Ui.Text("Message", message, 24, Ui.Muted)
            .At(new Vector2(0.5f, 0), new Vector2(0, 146), new Vector2(CardWidth - 2 * Margin, 120)));
        Message.VerticalAlign = TextVerticalAlign.Top;
    }

    protected KobrinApp App { get; }
    public Label Heading { get; }
    public Label Message { get; }
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>A server text "Heading: message" shows its part before the first colon as the heading.</summary>
    public void ShowServerMessage(string? text)
    {
        text ??= "";
        var colon = text.IndexOf(':');
        if (colon > 0 && colon < text.Length - 1)
        {
            Heading.Text = text[..colon].Trim();
            Message.Text = text[(colon + 1)..].Trim();
        }
        else
        {
            Message.Text = text;
        }
    }

    protected Button AddButton(string name, string text, Color color, Action onClick)
    {
        var button = card.Add(Ui.Primary(name, text, color));
        button.OnClick += onClick;
        buttons.Add(button);
        // Buttons share the bottom row equally.
        var width = (CardWidth - Margin * (buttons.Count + 1)) / buttons.Count;
        for (var i = 0; i < buttons.Count; i++)
            buttons[i].At(new Vector2(0, 1), new Vector2(Margin + i * (width + Margin), -Margin), new Vector2(width, ButtonHeight));
        return button;
    }

    /// <summary>A cross in the card's corner, for popups that offer a way out beside their buttons.</summary>
    protected Button AddCloseCross(Action onClick)
    {
        var cross = card.Add(new Button("CloseButton", "\u2715") { Color = Ui.Paper, CornerRadius = 22 }
            .At(new Vector2(1, 0), new Vector2(-18, 18), new Vector2(44, 44)));
        cross.Label!.FontSize = 22;
        cross.Label.Color = Ui.Muted;
        cross.OnClick += onClick;
        return cross;
    }

    /// <summary>Popups close from the top of their stack.</summary>
    protected void Close() => (Parent as PrefabsPopupHandler)?.HidePopup();

    public override void Draw(IRenderer renderer) =>
        renderer.FillRect(WorldRect, new Color(10, 6, 24, 170).MultiplyAlpha(WorldColor.A / 255f));

    private sealed class Badge(Color accent, char glyph) : Node("Badge")
    {
        private readonly string text = glyph.ToString();

        public override void Draw(IRenderer renderer)
        {
            var rect = WorldRect;
            var alpha = WorldColor.A / 255f;
            renderer.FillCircle(rect.Center, rect.Width / 2, Color.White.MultiplyAlpha(alpha));
            renderer.FillCircle(rect.Center, rect.Width / 2 - 8, accent.MultiplyAlpha(alpha));
            var size = renderer.MeasureText(text, 56);
            renderer.DrawText(text, rect.Center - size / 2, 56, Color.White.MultiplyAlpha(alpha));
        }
    }
}
