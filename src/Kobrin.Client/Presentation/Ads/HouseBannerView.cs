using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The house banner: a standard 320 × 50 banner (in phone points, scaled to the screen's width) at the bottom
/// of the screen. It stays hidden until it is filled with a creative; a tap on it is the ad's click.
/// </summary>
public sealed class HouseBannerView : Node
{
    public static readonly Vector2 StandardSize = new(320, 50);

    /// <summary>A phone is 360 points wide; the screen's width in pixels gives the points' scale.</summary>
    private const float PhoneWidthPoints = 360;

    private readonly Button backdrop;
    private readonly ImageNode icon;
    private readonly Label headline, tagline;

    public HouseBannerView(HouseAdProvider provider, float screenWidth) : base("HouseBanner")
    {
        var scale = screenWidth / PhoneWidthPoints;
        Anchor = new(0.5f, 1);
        Pivot = new(0.5f, 1);
        Size = StandardSize * scale;
        Active = false;
        backdrop = Add(new Button("Backdrop") { FillParent = true, CornerRadius = 6 * scale, PressedTint = new Color(230, 230, 230) });
        backdrop.OnClick += () => provider.Clicked(AdFormat.Banner);
        icon = Add(new ImageNode("Icon") { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(8 * scale, 0), Size = new Vector2(34, 34) * scale });
        headline = Add(new Label("Headline", "") { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(50 * scale, -8 * scale), Size = new Vector2(230, 20) * scale, FontSize = (int)(14 * scale), Align = TextAlign.Left, Color = Color.White });
        tagline = Add(new Label("Tagline", "") { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(50 * scale, 10 * scale), Size = new Vector2(230, 16) * scale, FontSize = (int)(10 * scale), Align = TextAlign.Left, Color = new Color(220, 214, 240) });
        Add(new Label("Mark", "Ad") { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-4 * scale, 3 * scale), Size = new Vector2(24, 14) * scale, FontSize = (int)(9 * scale), Align = TextAlign.Right, Color = new Color(255, 255, 255, 160) });
    }

    public HouseCreative? Creative { get; private set; }

    /// <summary>Shows the creative in the banner.</summary>
    public void Fill(HouseCreative creative, bool testMode)
    {
        Creative = creative;
        backdrop.Color = creative.Background;
        icon.Texture = creative.Icon;
        headline.Text = testMode ? "Test ad: " + creative.Headline : creative.Headline;
        tagline.Text = creative.Tagline;
        Active = true;
    }
}
