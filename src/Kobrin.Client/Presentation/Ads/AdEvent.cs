namespace Kobrin.Client.Presentation;

/// <summary>What an ad provider reports of an ad.</summary>
public enum AdEvent
{
    Loaded,
    /// <summary>No ad came; the notice carries the provider's code.</summary>
    LoadFailed,
    Opened,
    Clicked,
    Impression,
    /// <summary>A rewarded ad watched to its end: the reward is earned.</summary>
    Completed,
    /// <summary>The player closed the ad; a rewarded ad closed before its end earns nothing.</summary>
    Closed,
    ShowFailed,
}
