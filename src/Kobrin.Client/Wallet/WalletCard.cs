using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>A popup of the wallet's screens: a white card over the dimmed screen, a heading and a close cross.</summary>
public abstract class WalletCard : WalletScreen
{
    public const float CardWidth = 468;
    protected const float Margin = 28;

    protected WalletCard(KobrinApp app, string name, string heading, float height) : base(app, name)
    {
        Card = Add(new ImageNode("Card") { Color = Color.White, CornerRadius = 30 }
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height)));
        Heading = Card.Add(Ui.Text("Heading", heading, 30, Ui.Ink)
            .At(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(CardWidth - 2 * 72, 44)));
        CloseButton = Card.Add(new Button("CloseButton", "\u2715") { Color = Ui.Paper, CornerRadius = 22 }
            .At(new Vector2(1, 0), new Vector2(-18, 18), new Vector2(44, 44)));
        CloseButton.Label!.FontSize = 22;
        CloseButton.Label.Color = Ui.Muted;
    }

    public ImageNode Card { get; }
    public Label Heading { get; }
    public Button CloseButton { get; }

    /// <summary>A caption and its value on one line of the card, the caption muted on the left.</summary>
    protected Label AddField(string name, string caption, float y)
    {
        Card.Add(Ui.Text(name + "Caption", caption, 20, Ui.Muted, TextAlign.Left)
            .At(Vector2.Zero, new Vector2(Margin, y), new Vector2(170, 36)));
        return Card.Add(Ui.Text(name, "", 22, Ui.Ink, TextAlign.Right)
            .At(new Vector2(1, 0), new Vector2(-Margin, y), new Vector2(CardWidth - 2 * Margin - 170, 36)));
    }
}
