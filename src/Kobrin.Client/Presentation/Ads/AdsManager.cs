using System.Globalization;
using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The one service that loads and shows ads. A full-screen ad asked for is shown once loaded; when none has
/// come within 7 seconds and the network said it has no ad to give, the reward is granted anyway so that the
/// player's game still starts. Every step is reported as an analytics event.
/// </summary>
public sealed class AdsManager : SingletonService<AdsManager>, MyTimerCallback
{
    public const double LoadTimeoutSeconds = 7;
    public const string LoadTimerName = "Interstitial";

    public bool isAdLoaded;
    public bool isAdLoading;
    /// <summary>A full-screen ad was asked for and is to be shown once loaded.</summary>
    public bool isTimerStart;
    public bool isRewardTimerStart;
    /// <summary>The code of the last load that failed; −1 until one has.</summary>
    public int ErrorCode = -1;
    public int loadAdFailed;
    public int loadRwdAdFailed;
    public long clickTime;
    public long conversionTime;
    public readonly TimeTicker timeTicker;

    private IAdProvider? provider;

    public AdsManager()
    {
        timeTicker = Add(new TimeTicker(LoadTimerName));
        timeTicker.setTime(LoadTimeoutSeconds * 1000);
        timeTicker.setMyTimerCallback(this, LoadTimerName);
        timeTicker.SetUpdateTimerOnResume(true);
    }

    /// <summary>An ad became ready.</summary>
    public event Action? OnRewardAdLoaded;

    /// <summary>The player earned the ad's reward (or the network had no ad to give); always raised with true.</summary>
    public event Action<bool>? OnRewardAdCompleted;

    /// <summary>The player closed a rewarded ad before its end: no reward, and the wait for the ad ends.</summary>
    public event Action? OnRewardAdSkipped;

    /// <summary>No ad could be loaded or shown for a reason other than the network having none; the wait for it ends.</summary>
    public event Action? OnAdFailed;

    /// <summary>Where the service's analytics events go (name, value).</summary>
    public Action<string, string> TrackEvent { get; set; } = static (_, _) => { };

    /// <summary>The ad provider's settings; read when the provider is made, on first use.</summary>
    public AdsSettings Settings { get; set; } = new();

    /// <summary>Asks the server for the rewarded ad that pays an entry; the lobby sets it.</summary>
    public Action RequestRewardedAd { get; set; } = static () => { };

    /// <summary>Whether the device is online, as the house provider needs to know.</summary>
    public Func<bool> IsOnline { get; set; } = static () => true;

    /// <summary>The ad network: our house ads unless another is set before first use.</summary>
    public IAdProvider Provider
    {
        get
        {
            if (provider is null)
                Provider = new HouseAdProvider(Host ?? throw new InvalidOperationException("The ads service is not on a host."), Settings, () => IsOnline());
            return provider!;
        }
        set
        {
            if (provider is not null) provider.Notice -= OnNotice;
            provider = value;
            provider.Notice += OnNotice;
        }
    }

    /// <summary>Shows a full-screen ad now, or as soon as one has loaded.</summary>
    public void ShowAd()
    {
        isTimerStart = true;
        isRewardTimerStart = true;
        ShowInterstitialAd();
    }

    /// <summary>Shows whichever full-screen ad is ready; with none, loads one unless a load is already being waited for.</summary>
    public void ShowInterstitialAd()
    {
        foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
        {
            if (!Provider.IsReady(format)) continue;
            Show(format);
            return;
        }
        if (!timeTicker.isRunningNow()) LoadAd();
    }

    /// <summary>Preloads the rewarded ad, unless one is loaded or on its way, and starts the load time-out.</summary>
    public void LoadAd()
    {
        if (isAdLoaded || isAdLoading) return;
        isAdLoading = true;
        timeTicker.start();
        Provider.Load(AdFormat.Rewarded);
    }

    /// <summary>Preloads an interstitial, which <see cref="ShowInterstitialAd"/> then shows first.</summary>
    public void LoadInterstitialAd() => Provider.Load(AdFormat.Interstitial);

    public void LoadBannerView() => Provider.CreateBanner();

    public void ShowBannerAd()
    {
        Provider.LoadBanner();
        Send("fb_ad_banner_show");
    }

    public void DestroyAd() => Provider.DestroyBanner();

    public void DestroyRewardedAd()
    {
        Provider.Destroy(AdFormat.Rewarded);
        isAdLoaded = false;
        clickTime = conversionTime = 0;
    }

    public void DestroyInterstitialAd()
    {
        Provider.Destroy(AdFormat.Interstitial);
        clickTime = conversionTime = 0;
    }

    /// <summary>The load time-out: no ad came in time.</summary>
    public void timerEnded(string timeTickerName)
    {
        Send("fb_ad_content_closed_timerend", ErrorCode.ToString(CultureInfo.InvariantCulture));
        if (!isTimerStart) return;
        isTimerStart = isRewardTimerStart = isAdLoaded = isAdLoading = false;
        if (Provider.IsReady(AdFormat.Rewarded) || Provider.IsReady(AdFormat.Interstitial))
        {
            Send("fb_ad_content_closed_timerend_showAd");
            isTimerStart = isRewardTimerStart = true;
            ShowInterstitialAd();
            return;
        }
        DestroyInterstitialAd();
        if (IsNoFill(ErrorCode))
        {
            // The network has no ad to give: the player is not made to pay for that.
            loadAdFailed++;
            AskServerForAd();
            OnRewardAdCompleted?.Invoke(true);
            Send("fb_ad_not_available_gamestarted");
            loadAdFailed = 0;
            return;
        }
        loadAdFailed = 0;
        OnAdFailed?.Invoke();
    }

    /// <summary>Networks answer 3 or 5 when they simply have no ad to give.</summary>
    public static bool IsNoFill(int code) => code is 3 or 5;

    private void Show(AdFormat format)
    {
        Send("fb_watch_ad_clicked");
        Provider.Show(format);
    }

    private void OnNotice(AdNotice notice)
    {
        switch (notice.Format)
        {
            case AdFormat.Rewarded:
                OnRewarded(notice);
                break;
            case AdFormat.Interstitial:
                OnInterstitial(notice);
                break;
            default:
                OnBanner(notice);
                break;
        }
    }

    private void OnRewarded(AdNotice notice)
    {
        switch (notice.Event)
        {
            case AdEvent.Loaded:
                loadRwdAdFailed = 0;
                isAdLoaded = true;
                isAdLoading = false;
                OnRewardAdLoaded?.Invoke();
                Send("fb_ad_content_load_success_rwd");
                timeTicker.reset();
                if (isRewardTimerStart)
                {
                    isRewardTimerStart = false;
                    Show(AdFormat.Rewarded);
                }
                break;
            case AdEvent.LoadFailed:
                LoadFailed(notice.Code);
                isAdLoading = false;
                loadRwdAdFailed++;
                break;
            case AdEvent.Opened:
                isTimerStart = false;
                isAdLoaded = false;
                timeTicker.reset();
                clickTime = Now;
                AskServerForAd();
                Send("fb_ad_content_opened_rwd");
                break;
            case AdEvent.Clicked:
                clickTime = Now;
                Send("fb_ad_content_clicked_rwd");
                break;
            case AdEvent.Impression:
                Send("fb_ad_impression_record_rwd");
                break;
            case AdEvent.Completed:
                conversionTime = Now;
                OnRewardAdCompleted?.Invoke(true);
                Send("fb_ad_content_closed_rwd");
                break;
            case AdEvent.Closed:
                timeTicker.reset();
                DestroyRewardedAd();
                isAdLoading = false;
                OnRewardAdSkipped?.Invoke();
                Send("fb_ad_content_cancel_user");
                // The next ask finds an ad ready.
                LoadAd();
                break;
            case AdEvent.ShowFailed:
                timeTicker.reset();
                isTimerStart = isAdLoaded = false;
                loadAdFailed = 0;
                OnAdFailed?.Invoke();
                Send("fb_adfullscreen_load_failed_rwd");
                break;
        }
    }

    private void OnInterstitial(AdNotice notice)
    {
        switch (notice.Event)
        {
            case AdEvent.Loaded:
                OnRewardAdLoaded?.Invoke();
                Send("fb_ad_content_load_success");
                timeTicker.reset();
                if (isTimerStart) ShowInterstitialAd();
                break;
            case AdEvent.LoadFailed:
                LoadFailed(notice.Code);
                break;
            case AdEvent.Opened:
                isTimerStart = false;
                timeTicker.reset();
                clickTime = Now;
                AskServerForAd();
                Send("fb_ad_content_opened");
                break;
            case AdEvent.Clicked:
                clickTime = Now;
                Send("fb_ad_content_clicked");
                break;
            case AdEvent.Impression:
                Send("fb_ad_impression_record");
                break;
            case AdEvent.Closed or AdEvent.Completed:
                conversionTime = Now;
                OnRewardAdCompleted?.Invoke(true);
                Send("fb_ad_content_closed");
                break;
            case AdEvent.ShowFailed:
                timeTicker.reset();
                isTimerStart = false;
                OnAdFailed?.Invoke();
                Send("fb_adfullscreen_load_failed");
                break;
        }
    }

    private void OnBanner(AdNotice notice)
    {
        switch (notice.Event)
        {
            case AdEvent.Loaded:
                Send("fb_ad_banner_load_success");
                break;
            case AdEvent.LoadFailed:
                Send("fb_ad_banner_load_fail", notice.Code.ToString(CultureInfo.InvariantCulture));
                break;
            case AdEvent.Impression:
                Send("fb_ad_banner_impression_record");
                break;
            case AdEvent.Clicked:
                Send("fb_ad_banner_clk");
                break;
            case AdEvent.Opened:
                Send("fb_ad_banner_opened");
                break;
        }
    }

    /// <summary>The time-out keeps running: it decides what a failed load means for the player.</summary>
    private void LoadFailed(int code)
    {
        ErrorCode = code;
        Send("fb_ad_content_load_failed_" + code.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The server hands out each ad that pays an entry, with the nonce the entry's ad-watch proof carries.</summary>
    private void AskServerForAd() => RequestRewardedAd();

    private long Now => Host?.Clock.MillisecondsTimestamp ?? 0;

    private void Send(string name, string value = "") => TrackEvent(name, value);
}
