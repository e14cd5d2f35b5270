namespace Kobrin.Client.Presentation;

/// <summary>The kinds of ad the app shows: a full-screen rewarded video, a full-screen interstitial and the banner.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}
