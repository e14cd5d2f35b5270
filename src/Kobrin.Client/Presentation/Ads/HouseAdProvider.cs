/*
 * Answers ad requests with the app's own creatives and reports each result through Notice. A
 * full-screen format goes from Load through the Fetch routine into the ready set, and Show takes
 * it out again and puts a HouseAdView on the persistent scene, which calls back Clicked and Ended.
 * The banner skips the ready set: Fetch fills the view directly. The loading set holds the formats
 * whose Fetch is still waiting.
 */
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// Our own ad network: the ads are our creatives, drawn by the app. Like any network it takes a moment to
/// answer a load, has nothing to give without a connection (the network-error code) and, in test mode, fails
/// the way its test value says, including having no ad (the no-fill code).
/// </summary>
public sealed class HouseAdProvider(Host host, AdsSettings settings, Func<bool> isOnline) : IAdProvider
{
    public const double LoadSeconds = 0.5;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    private readonly HashSet<AdFormat> ready = [];
    private readonly HashSet<AdFormat> loading = [];
    private int nextCreative;

    public event Action<AdNotice>? Notice;

    public HouseAdView? Showing { get; private set; }
    public HouseBannerView? Banner { get; private set; }

    public bool IsReady(AdFormat format) => ready.Contains(format);

    public void Load(AdFormat format)
    {
        // A second request while one is pending is dropped, so both callers share a single answer.
        if (!loading.Add(format)) return;
        host.Routines.Start("HouseAdLoad" + format, Fetch(format));
    }

    public void Show(AdFormat format)
    {
        // The order matters: while another ad is showing, the loaded one stays ready, but a NoShow
        // failure has already used it up.
        if (Showing is not null || !ready.Remove(format) || settings.Outcome == AdsSettings.NoShow)
        {
            Raise(format, AdEvent.ShowFailed);
            return;
        }
        Showing = host.Scenes.Persistent.Add(new HouseAdView(this, format, NextCreative(), settings.TestMode));
        Raise(format, AdEvent.Opened);
        Raise(format, AdEvent.Impression);
    }

    public void Destroy(AdFormat format) => ready.Remove(format);

    public void CreateBanner()
    {
        DestroyBanner();
        Banner = host.Scenes.Persistent.Add(new HouseBannerView(this, host.Screen.Width));
    }

    public void LoadBanner()
    {
        if (Banner is null) CreateBanner();
        Load(AdFormat.Banner);
    }

    public void DestroyBanner()
    {
        // A stopped Fetch never reaches its own loading.Remove, so the mark is cleared here;
        // otherwise the next banner load would be ignored.
        host.Routines.Stop("HouseAdLoad" + AdFormat.Banner);
        loading.Remove(AdFormat.Banner);
        Banner?.Destroy();
        Banner = null;
    }

    internal void Clicked(AdFormat format) => Raise(format, AdEvent.Clicked);

    internal void Ended(AdFormat format, bool completed)
    {
        // Cleared before the notice, so a handler can show the next ad at once.
        Showing = null;
        Raise(format, completed ? AdEvent.Completed : AdEvent.Closed);
    }

    private IEnumerator<Wait> Fetch(AdFormat format)
    {
        yield return Wait.Seconds(LoadSeconds);
        // Cleared before any answer, so a handler may call Load again, and a Silent load does not
        // block later ones.
        loading.Remove(format);
        var outcome = settings.Outcome;
        if (outcome == AdsSettings.Silent) yield break;
        // Being offline wins over NoFill: that test value without a connection gives code 2, not
        // 3.
        if (!isOnline() || outcome == AdsSettings.Error)
        {
            Raise(format, AdEvent.LoadFailed, NetworkError);
            yield break;
        }
        if (outcome == AdsSettings.NoFill)
        {
            Raise(format, AdEvent.LoadFailed, NoFill);
            yield break;
        }
        if (format != AdFormat.Banner)
        {
            ready.Add(format);
            Raise(format, AdEvent.Loaded);
            yield break;
        }
        if (Banner is null) yield break;
        Banner.Fill(NextCreative(), settings.TestMode);
        Raise(format, AdEvent.Loaded);
        Raise(format, AdEvent.Impression);
    }

    /// <summary>
    /// Banners and full-screen ads share the counter; with three creatives the indexes run 0, 1, 2,
    /// 0.
    /// </summary>
    private HouseCreative NextCreative() => HouseCreative.All[nextCreative++ % HouseCreative.All.Count];

    private void Raise(AdFormat format, AdEvent kind, int code = 0) => Notice?.Invoke(new AdNotice(format, kind, code));
}
