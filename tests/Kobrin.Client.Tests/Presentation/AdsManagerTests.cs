/*
 * Tests the ads service from the request for an ad to its result: reward, skip or failure. Stage
 * connects an AdsManager to a headless host, sets the provider's outcome through AdsSettings, and
 * counts callbacks and tracked events. Tests then advance the host past the load time, the watch
 * time or the time-out, and act as the player by tapping or pressing back. What is on screen is
 * read from the house provider's Showing and Banner.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public class AdsManagerTests
{
    /// <summary>The ads service over the real house provider, answering as the test value says, with what it tells its callers.</summary>
    private sealed class Stage
    {
        public readonly HeadlessHost Host = new();
        public readonly AdsManager Ads;
        public readonly List<string> Events = [];
        public int Rewards, Skips, Failures;
        public bool Online = true;

        public Stage(string outcome, bool testMode = true)
        {
            Host.Scenes.Register("Any", () => new Scene("Any"));
            Host.LoadScene("Any");
            Ads = AdsManager.Instance(Host);
            Ads.Settings = new AdsSettings { TestMode = testMode, TestLoad = outcome };
            // The lambda reads the field on every call, so an Online value set by an object
            // initializer, which runs after this constructor, still takes effect.
            Ads.IsOnline = () => Online;
            // An event with a value is stored as "name=value", for example
            // "fb_ad_content_closed_timerend=2", and one without as the bare name.
            Ads.TrackEvent = (name, value) => Events.Add(value.Length > 0 ? name + "=" + value : name);
            Ads.OnRewardAdCompleted += granted => Rewards += granted ? 1 : 0;
            Ads.OnRewardAdSkipped += () => Skips++;
            Ads.OnAdFailed += () => Failures++;
        }

        public HouseAdProvider House => (HouseAdProvider)Ads.Provider;
    }

    public enum Player { Watches, Skips }

    /// <summary>
    /// NoFill pays although nothing was shown, whereas Error, Silent and NoShow count as failures.
    /// The Player value matters in the rows where a view opens.
    /// </summary>
    [Theory]
    [InlineData(AdsSettings.Fill, Player.Watches, 1, 0, 0, "fb_ad_content_closed_rwd")]
    [InlineData(AdsSettings.Fill, Player.Skips, 0, 1, 0, "fb_ad_content_cancel_user")]
    [InlineData(AdsSettings.NoFill, Player.Watches, 1, 0, 0, "fb_ad_not_available_gamestarted")]
    [InlineData(AdsSettings.Error, Player.Watches, 0, 0, 1, "fb_ad_content_closed_timerend=2")]
    [InlineData(AdsSettings.Silent, Player.Watches, 0, 0, 1, "fb_ad_content_closed_timerend=-1")]
    [InlineData(AdsSettings.NoShow, Player.Watches, 0, 0, 1, "fb_adfullscreen_load_failed_rwd")]
    public void A_rewarded_ad_pays_after_a_full_view_or_when_the_network_has_none(string outcome, Player player, int rewards, int skips, int failures, string told)
    {
        var s = new Stage(outcome);
        s.Ads.ShowAd();
        // The extra 0.05 seconds carries the host just past the load, so an opened view still
        // shows its full countdown of 5.
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);
        if (s.House.Showing is { } view)
        {
            Assert.Equal("Reward in 5s", view.Remaining.Text);
            if (player == Player.Skips) s.Host.PressBack();
        }
        // Just short of the time-out nothing has been decided for an ad that never came.
        s.Host.RunSeconds(AdsManager.LoadTimeoutSeconds - HouseAdProvider.LoadSeconds - 0.2);
        // The elapsed time is LoadTimeoutSeconds - 0.15, as LoadSeconds + 0.05 ran first and the
        // last step took off LoadSeconds and 0.2. Even the NoFill reward waits for the time-out.
        if (outcome is AdsSettings.NoFill or AdsSettings.Error or AdsSettings.Silent)
            Assert.Equal((0, 0), (s.Rewards, s.Failures));
        // This run covers the remaining 0.15 seconds of the time-out and is long enough for a view
        // to be watched to the end.
        s.Host.RunSeconds(HouseAdView.WatchSeconds);

        Assert.Equal((rewards, skips, failures), (s.Rewards, s.Skips, s.Failures));
        Assert.Contains(told, s.Events);
        Assert.Null(s.House.Showing);
        // The reward of a missing ad is granted once, not again by a later time-out.
        s.Host.RunSeconds(AdsManager.LoadTimeoutSeconds + 1);
        Assert.Equal(rewards, s.Rewards);
    }

    [Fact]
    public void A_skipped_ad_asks_for_the_next_one_which_then_shows_at_once()
    {
        var s = new Stage(AdsSettings.Fill, testMode: false);
        s.Ads.ShowAd();
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);
        // Closing before the countdown ends is a skip, and it starts the next load within the same
        // call, as the following assertion shows.
        s.Host.Tap(s.House.Showing!.CloseButton);
        Assert.True(s.Ads.isAdLoading);
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);
        Assert.True(s.Ads.isAdLoaded);

        // Events of the first ad are dropped so that the exact list below covers the second one.
        // No host time passes between ShowAd and the checks, so the loaded ad must open
        // immediately.
        s.Events.Clear();
        s.Ads.ShowAd();
        Assert.NotNull(s.House.Showing);
        Assert.Equal(["fb_watch_ad_clicked", "fb_ad_content_opened_rwd", "fb_ad_impression_record_rwd"], s.Events);
        Assert.Equal("Sponsored", ((Label)s.House.Showing!.FindDeep("Mark")!).Text);
    }

    [Fact]
    public void Without_a_connection_no_ad_loads_and_the_wait_ends_as_a_failure()
    {
        // The outcome is Fill, so the missing connection is what prevents the load.
        var s = new Stage(AdsSettings.Fill, testMode: false) { Online = false };
        s.Ads.ShowAd();
        s.Host.RunSeconds(AdsManager.LoadTimeoutSeconds + 0.1);
        Assert.Equal((0, 1), (s.Rewards, s.Failures));
        Assert.Contains("fb_ad_content_load_failed_2", s.Events);
    }

    [Fact]
    public void Test_mode_is_off_unless_asked_for_and_marks_its_ads()
    {
        Assert.False(new AdsSettings().TestMode);
        // TestLoad is ignored while TestMode is off, so the outcome stays Fill despite NoFill
        // being set.
        Assert.Equal(AdsSettings.Fill, new AdsSettings { TestLoad = AdsSettings.NoFill }.Outcome);

        var s = new Stage(AdsSettings.Fill);
        s.Ads.ShowAd();
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);
        Assert.Equal("Test ad", ((Label)s.House.Showing!.FindDeep("Mark")!).Text);
    }

    [Fact]
    public void An_interstitial_is_shown_first_and_pays_when_closed_after_its_countdown()
    {
        var s = new Stage(AdsSettings.Fill);
        s.Ads.LoadInterstitialAd();
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);
        s.Ads.ShowAd();
        var view = s.House.Showing!;
        Assert.Equal(AdFormat.Interstitial, view.Format);
        Assert.False(view.CloseButton.Active);
        // During the countdown the close button is inactive and the back key must have no effect,
        // so the same view stays open.
        s.Host.PressBack();
        Assert.Same(view, s.House.Showing);

        s.Host.RunSeconds(HouseAdView.InterstitialSeconds);
        s.Host.Tap(view.CloseButton);
        Assert.Equal(1, s.Rewards);
        Assert.Contains("fb_ad_content_closed", s.Events);
    }

    [Fact]
    public void The_banner_is_a_standard_banner_at_the_bottom_that_shows_once_filled()
    {
        var s = new Stage(AdsSettings.Fill, testMode: false);
        s.Ads.LoadBannerView();
        var banner = s.House.Banner!;
        Assert.False(banner.Active);
        // Showing is requested before the load has finished. The banner node already exists but
        // stays inactive until the ad arrives.
        s.Ads.ShowBannerAd();
        s.Host.RunSeconds(HouseAdProvider.LoadSeconds + 0.05);

        Assert.True(banner.ActiveInHierarchy);
        var screen = new Vector2(s.Host.Screen.Width, s.Host.Screen.Height);
        // The standard size is in units of a screen 360 wide, so a screen 1080 wide would scale it
        // by 3.
        Assert.Equal(HouseBannerView.StandardSize * (screen.X / 360), banner.WorldRect.Size);
        Assert.Equal(screen.Y, banner.WorldRect.Bottom, 0.01);
        s.Host.Tap(banner);
        // The list is exact and in order, and its last entry comes from the tap above.
        Assert.Equal(["fb_ad_banner_show", "fb_ad_banner_load_success", "fb_ad_banner_impression_record", "fb_ad_banner_clk"], s.Events);

        s.Ads.DestroyAd();
        Assert.True(banner.IsDestroyed);
        Assert.Null(s.House.Banner);
    }
}
