using Kobrin.Client.Presentation;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's analytics events, all with an empty value unless one is given.</summary>
public static class LobbyAnalytics
{
    public static void Send(string eventName, string value = "") => TrackingManager.Instance.AddAnalyticsEvent(eventName, value);
}
