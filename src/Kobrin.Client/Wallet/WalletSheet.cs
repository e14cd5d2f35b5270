using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// A screen of its own over the lobby: a header bar with the title and a back button, and the page below it.
/// The back button is the screen's; what it tracks before closing is the subclass's.
/// </summary>
public abstract class WalletSheet : WalletScreen
{
    public const float HeaderHeight = 110;

    protected WalletSheet(KobrinApp app, string name, string title) : base(app, name)
    {
        Page = Add(new ImageNode("Page") { Color = Ui.Paper, FillParent = true });
        var header = Add(new ImageNode("Header") { Color = Ui.Violet }.At(Vector2.Zero, Vector2.Zero, new Vector2(0, HeaderHeight)));
        header.Size = new Vector2(Width, HeaderHeight);
        BackButton = header.Add(new Button("BackButton", "\u2190") { Color = new Color(112, 64, 160), CornerRadius = 28 }
            .At(new Vector2(0, 0.5f), new Vector2(20, 8), new Vector2(56, 56)));
        BackButton.Label!.FontSize = 32;
        BackButton.Label.Color = Color.White;
        Title = header.Add(Ui.Text("Title", title, 32, Color.White)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(Width - 200, 56)));
    }

    /// <summary>The width every sheet is laid out to: the phone-shaped screen's.</summary>
    public const float Width = 540;

    public ImageNode Page { get; }
    public Button BackButton { get; }
    public Label Title { get; }
}
