using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The desktop's ads service: a simulated rewarded ad. A load takes a moment, a shown ad is a full-screen
/// countdown, and watching it to the end grants the reward; closing it early grants nothing. The server hands
/// out each shown ad with a nonce that the entry's ad-watch proof carries.
/// </summary>
public sealed class AdsManager : SingletonService<AdsManager>
{
    public const double LoadSeconds = 0.5;
    public const string LoadRoutine = "AdsManagerLoad";

    public bool isAdLoaded;
    public bool isAdLoading;
    /// <summary>An ad was asked for and is to be shown as soon as it has loaded.</summary>
    public bool isTimerStart;
    public long clickTime;
    public long conversionTime;

    /// <summary>An ad became ready.</summary>
    public event Action? OnRewardAdLoaded;

    /// <summary>The player earned the ad's reward; always raised with true.</summary>
    public event Action<bool>? OnRewardAdCompleted;

    /// <summary>The player closed the ad before its end: no reward.</summary>
    public event Action? OnRewardAdSkipped;

    /// <summary>Where the service's analytics events go (name, value).</summary>
    public Action<string, string> TrackEvent { get; set; } = static (_, _) => { };

    public RewardedAdView? Showing { get; private set; }

    public void LoadAd()
    {
        if (isAdLoaded || isAdLoading || Host is not { } host) return;
        isAdLoading = true;
        host.Routines.Start(LoadRoutine, Load(), this);
    }

    /// <summary>Shows a full-screen ad now, or as soon as one has loaded.</summary>
    public void ShowAd()
    {
        isTimerStart = true;
        if (isAdLoaded) Show();
        else LoadAd();
    }

    private IEnumerator<Wait> Load()
    {
        yield return Wait.Seconds(LoadSeconds);
        isAdLoading = false;
        isAdLoaded = true;
        Send("fb_ad_content_load_success_rwd");
        OnRewardAdLoaded?.Invoke();
        if (isTimerStart) Show();
    }

    private void Show()
    {
        if (Host is not { } host || Showing is not null) return;
        isTimerStart = false;
        isAdLoaded = false;
        clickTime = host.Clock.MillisecondsTimestamp;
        Send("fb_watch_ad_clicked");
        Send("fb_ad_content_opened_rwd");
        // The server hands out the ad and with it the nonce that lets the watch pay for the entry.
        NetworkHandler.Instance(host)?.RestApi.GetRewardedAd();
        Showing = host.Scenes.Persistent.Add(new RewardedAdView(this));
    }

    /// <summary>The ad view ends: watched to the end (reward) or closed early by the player.</summary>
    internal void Finished(bool watched)
    {
        Showing = null;
        if (Host is not { } host) return;
        if (!watched)
        {
            Send("fb_ad_content_cancel_user");
            OnRewardAdSkipped?.Invoke();
            return;
        }
        conversionTime = host.Clock.MillisecondsTimestamp;
        Send("fb_ad_content_closed_rwd");
        OnRewardAdCompleted?.Invoke(true);
    }

    private void Send(string name) => TrackEvent(name, "");
}
