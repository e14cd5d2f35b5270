/*
 * Draws one full-screen ad and runs its countdown. The constructor builds the child nodes and
 * calls Update once; after that Update adds up the time, refreshes the label and the close button,
 * and handles the back key. Every way out goes through End, which destroys the view and tells the
 * provider whether the ad was completed.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// A full-screen house ad over everything: the creative, a visible countdown and a close button. A rewarded ad
/// earns its reward at the end of the countdown; closing it earlier (the button or the back key) forfeits it.
/// An interstitial can be closed once its countdown has run.
/// </summary>
public sealed class HouseAdView : Node
{
    public const double WatchSeconds = 5;
    public const double InterstitialSeconds = 3;

    private readonly HouseAdProvider provider;
    private readonly double length;
    private double watched;
    private bool done;
    /// <summary>
    /// Starts at -1, a value the countdown cannot give, so the first Update always writes the
    /// label.
    /// </summary>
    private int shownSeconds = -1;

    public HouseAdView(HouseAdProvider provider, AdFormat format, HouseCreative creative, bool testMode) : base("HouseAd")
    {
        this.provider = provider;
        Format = format;
        length = format == AdFormat.Rewarded ? WatchSeconds : InterstitialSeconds;
        FillParent = true;
        RaycastTarget = true;
        Add(new ImageNode("Backdrop") { FillParent = true, Color = creative.Background });
        Add(Text("Mark", testMode ? "Test ad" : "Sponsored", 20, new Color(255, 255, 255, 170), new Vector2(0, 0), new Vector2(24, 28), new Vector2(200, 30), TextAlign.Left));
        Add(new ImageNode("Icon", creative.Icon) { Anchor = new(0.5f, 0.3f), Pivot = new(0.5f, 0.5f), Size = new(160, 160) });
        Add(Text("Headline", creative.Headline, 40, Color.White, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(500, 56)));
        Add(Text("Tagline", creative.Tagline, 24, new Color(220, 214, 240), new Vector2(0.5f, 0.51f), Vector2.Zero, new Vector2(500, 34)));
        ActionButton = Add(new Button("Action", creative.Action) { Anchor = new(0.5f, 0.62f), Pivot = new(0.5f, 0.5f), Size = new(320, 72), CornerRadius = 36, Color = creative.Accent });
        // A click is only reported; the ad stays open and its countdown goes on.
        ActionButton.OnClick += () => provider.Clicked(Format);
        Remaining = Add(Text("Remaining", "", 26, creative.Accent, new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(400, 40)));
        CloseButton = Add(new Button("Close", "X") { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-20, 20), Size = new(48, 48), CornerRadius = 24, Color = new Color(255, 255, 255, 60) });
        CloseButton.OnClick += OnClose;
        // Sets the label and the close button before the first frame; it must come after both are
        // assigned, since Update uses them.
        Update(0);
    }

    public AdFormat Format { get; }
    public Label Remaining { get; }
    public Button CloseButton { get; }
    public Button ActionButton { get; }

    public override void Update(double dt)
    {
        if (done) return;
        // Checked before the time is added, so a back press in the frame that would finish a
        // rewarded ad still forfeits the reward.
        if (Host is { Input.BackPressed: true })
        {
            OnClose();
            // OnClose does nothing for an interstitial still counting down, and then the frame
            // carries on as usual.
            if (done) return;
        }
        watched += dt;
        // Rounded up, so zero appears only once the full time has run: with a length of 5, 0.1 s
        // watched shows 5, 4.2 s shows 1 and 5 s shows 0.
        var left = Math.Max(0, (int)Math.Ceiling(length - watched));
        if (left != shownSeconds)
        {
            shownSeconds = left;
            var seconds = left.ToString(CultureInfo.InvariantCulture);
            Remaining.Text = Format == AdFormat.Rewarded ? "Reward in " + seconds + "s" : left > 0 ? "Close in " + seconds + "s" : "";
        }
        CloseButton.Active = Format == AdFormat.Rewarded || left == 0;
        if (Format == AdFormat.Rewarded && watched >= length) End(true);
    }

    private void OnClose()
    {
        // The time is tested here too because the back key does not depend on the close button
        // being active.
        if (Format == AdFormat.Rewarded || watched >= length) End(false);
    }

    private void End(bool completed)
    {
        if (done) return;
        done = true;
        Destroy();
        // Comes after Destroy, so the view is already destroyed when the provider raises its
        // notice. An interstitial always passes false and so ends as Closed.
        provider.Ended(Format, completed);
    }

    /// <summary>
    /// The pivot follows the alignment: left-aligned text starts at its anchor, other text is
    /// centred on it.
    /// </summary>
    private static Label Text(string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center) =>
        new(name, text) { Anchor = anchor, Pivot = new(align == TextAlign.Left ? 0 : 0.5f, 0.5f), Position = position, Size = box, FontSize = size, Align = align, Color = color };
}
