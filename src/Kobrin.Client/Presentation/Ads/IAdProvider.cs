namespace Kobrin.Client.Presentation;

/// <summary>
/// An ad network as the ads service sees it. Loads and shows are asked for and answered later, through
/// <see cref="Notice"/>, on the main thread.
/// </summary>
public interface IAdProvider
{
    event Action<AdNotice>? Notice;

    /// <summary>Asks for a full-screen ad of the format; answered with Loaded or LoadFailed.</summary>
    void Load(AdFormat format);

    bool IsReady(AdFormat format);

    /// <summary>Shows the loaded ad of the format; answered with Opened, then Completed or Closed, or with ShowFailed.</summary>
    void Show(AdFormat format);

    /// <summary>Drops the loaded ad of the format, if any.</summary>
    void Destroy(AdFormat format);

    /// <summary>Places an empty banner at the bottom of the screen, replacing any banner there was.</summary>
    void CreateBanner();

    /// <summary>Fills the banner (making one when there is none), which shows it; answered with Loaded or LoadFailed.</summary>
    void LoadBanner();

    void DestroyBanner();
}
