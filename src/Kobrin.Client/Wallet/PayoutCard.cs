using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The card the withdrawal and TDS popups are drawn on: a white rounded card centred on the dimmed screen, a
/// coloured title strip with a close button, and an optional warning (a red heading over its text) that the
/// server's refusals fill in place.
/// </summary>
public abstract class PayoutCard : WalletScreen
{
    public const float CardWidth = 500;
    protected const float Side = 28;
    private const float StripHeight = 72;

    protected PayoutCard(KobrinApp app, string name, string title, float height, Color? strip = null) : base(app, name)
    {
        Card = Add(new ImageNode("Card") { Color = Color.White, CornerRadius = 28 }
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height)));
        Card.RaycastTarget = true;
        var band = Card.Add(new ImageNode("TitleStrip") { Color = strip ?? Ui.Violet, CornerRadius = 28 }
            .At(Vector2.Zero, Vector2.Zero, new Vector2(CardWidth, StripHeight)));
        // The strip's lower corners are square where it meets the card.
        band.Add(new ImageNode("StripFoot") { Color = strip ?? Ui.Violet }.At(new Vector2(0, 1), Vector2.Zero, new Vector2(CardWidth, 28)));
        Title = band.Add(Ui.Text("Title", title, 30, Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth - 140, StripHeight)));
        CloseButton = band.Add(new Button("CloseButton", "\u2715") { Color = new Color(255, 255, 255, 40), CornerRadius = 22 }
            .At(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(44, 44)));
        CloseButton.Label!.FontSize = 22;
        CloseButton.Label.Color = Color.White;
    }

    public ImageNode Card { get; }
    public Label Title { get; }
    public Button CloseButton { get; }

    /// <summary>Top of the card's body, below the title strip.</summary>
    protected const float BodyTop = StripHeight + 20;

    protected T Place<T>(T node, float y, float height, float x = Side, float? width = null) where T : Node =>
        Card.Add(node.At(Vector2.Zero, new Vector2(x, y), new Vector2(width ?? CardWidth - 2 * Side, height)));

    protected Label Line(string name, string text, float y, float size, Color color, TextAlign align = TextAlign.Left, float height = 0) =>
        Place(Ui.Text(name, text, size, color, align), y, height > 0 ? height : size * 1.5f);

    /// <summary>A text field on a light rounded well, as the login screen's.</summary>
    protected WalletField Field(string name, string placeholder, float y, bool numeric = false, int maxLength = 0) =>
        Place(new WalletField(name)
        {
            Placeholder = placeholder, Numeric = numeric, MaxLength = maxLength, FontSize = 26, Color = Ui.Paper, CornerRadius = 16,
            TextColor = Ui.Ink, PlaceholderColor = Ui.Muted, TextPadding = 18,
        }, y, 64);
}
