using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public class AdsManagerTests
{
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool skip, int rewards, int skips)
    {
        var host = new HeadlessHost();
        host.Scenes.Register("Any", () => new Scene("Any"));
        host.LoadScene("Any");
        var ads = AdsManager.Instance(host);
        var events = new List<string>();
        ads.TrackEvent = (name, _) => events.Add(name);
        int rewarded = 0, skipped = 0;
        ads.OnRewardAdCompleted += granted => rewarded += granted ? 1 : 0;
        ads.OnRewardAdSkipped += () => skipped++;

        ads.ShowAd();
        host.RunSeconds(AdsManager.LoadSeconds + 0.05);
        var view = ads.Showing;
        Assert.NotNull(view);
        Assert.Equal("Reward in 5s", view!.Remaining.Text);
        if (skip) host.PressBack();
        host.RunSeconds(RewardedAdView.WatchSeconds + 0.1);

        Assert.Equal((rewards, skips), (rewarded, skipped));
        Assert.Null(ads.Showing);
        Assert.True(view.IsDestroyed);
        Assert.Contains(skip ? "fb_ad_content_cancel_user" : "fb_ad_content_closed_rwd", events);
        Assert.False(ads.isAdLoaded);
    }
}
