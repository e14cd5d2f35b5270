/*
 * Plays a timed panel and reports to AdsManager whether it was watched to the end. Update drives
 * it frame by frame, adding up the time and rewriting the label when the whole second changes. The
 * close button, the back key and the end of the countdown all meet in End, which reports through
 * Finished once.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The simulated rewarded ad: a full-screen panel over everything that counts down and then grants its reward.
/// Close or the back key before the end skips it without a reward.
/// </summary>
public sealed class RewardedAdView : Node
{
    public const double WatchSeconds = 5;

    private readonly AdsManager ads;
    private double watched;
    private bool done;
    /// <summary>
    /// No countdown value equals -1, so the first Update fills the empty label.
    /// </summary>
    private int shownSeconds = -1;

    public RewardedAdView(AdsManager ads) : base("RewardedAd")
    {
        this.ads = ads;
        FillParent = true;
        RaycastTarget = true;
        Add(new ImageNode("Backdrop") { FillParent = true, Color = new Color(10, 6, 24, 245) });
        Add(new Label("Heading", "Sponsored") { Anchor = new(0.5f, 0.35f), Pivot = new(0.5f, 0.5f), Size = new(400, 50), FontSize = 36, Align = TextAlign.Center, Color = Color.White });
        Add(new Label("Tagline", "Your free entry is on its way") { Anchor = new(0.5f, 0.42f), Pivot = new(0.5f, 0.5f), Size = new(440, 30), FontSize = 22, Align = TextAlign.Center, Color = new Color(200, 190, 230) });
        Remaining = Add(new Label("Remaining", "") { Anchor = new(0.5f, 0.55f), Pivot = new(0.5f, 0.5f), Size = new(400, 40), FontSize = 26, Align = TextAlign.Center, Color = new Color(255, 202, 40) });
        CloseButton = Add(new Button("Close", "X") { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-20, 20), Size = new(48, 48), CornerRadius = 24, Color = new Color(255, 255, 255, 60) });
        CloseButton.OnClick += () => End(false);
        // Puts "Reward in 5s" on the label before any time has passed; Remaining must exist by
        // then.
        Update(0);
    }

    public Label Remaining { get; }
    public Button CloseButton { get; }

    public override void Update(double dt)
    {
        if (done) return;
        // The back key is handled before the time is added, so in the last frame it wins over the
        // reward.
        if (Host is { Input.BackPressed: true })
        {
            End(false);
            return;
        }
        watched += dt;
        // Rounding up keeps 1 on the label until the time is up: 4.2 s watched leaves 0.8, shown
        // as 1.
        var left = Math.Max(0, (int)Math.Ceiling(WatchSeconds - watched));
        if (left != shownSeconds)
        {
            shownSeconds = left;
            Remaining.Text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + "s";
        }
        if (watched >= WatchSeconds) End(true);
    }

    private void End(bool completed)
    {
        // Lets only the first ending count, so a click on the close button after the reward cannot
        // report a second result.
        if (done) return;
        done = true;
        Destroy();
        ads.Finished(completed);
    }
}
