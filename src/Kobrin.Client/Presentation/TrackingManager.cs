using System.Globalization;
using System.Text.Json;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;

namespace Kobrin.Client.Presentation;

/// <summary>
/// Sends the app's analytics events: each is a name with the caller's value ("type") and the player's id
/// ("user_id"), written as one JSON line to the analytics file when one is set. Events are dropped until the
/// analytics service is ready (<see cref="GameData.isFBInitilized"/>).
/// </summary>
public sealed class TrackingManager(GameData data, string? sinkPath = null)
{
    private readonly object gate = new();

    /// <summary>Raised for every event sent, with its name and value.</summary>
    public event Action<string, string>? EventSent;

    /// <summary>Raised for every app event of the social channel.</summary>
    public event Action<string>? SocialEventSent;

    public void AddAnalyticsEvent(string param1, string param2 = "")
    {
        if (!data.isFBInitilized || string.IsNullOrEmpty(param1))
            return;
        data.Log.LogMessage("============tracking==========" + param1);
        var userId = (data.playersData?.userID ?? 0).ToString(CultureInfo.InvariantCulture);
        Write(new Dictionary<string, string>
        {
            ["name"] = param1,
            ["type"] = param2 ?? "",
            ["user_id"] = userId,
            ["at"] = data.TimeSource.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
        });
        EventSent?.Invoke(param1, param2 ?? "");
    }

    public void LogSocialEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        Write(new Dictionary<string, string> { ["social"] = eventName });
        SocialEventSent?.Invoke(eventName);
    }

    private void Write(Dictionary<string, string> record)
    {
        if (sinkPath is null)
            return;
        var line = JsonSerializer.Serialize(record) + "\n";
        try
        {
            lock (gate)
                File.AppendAllText(sinkPath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics failures are silent: the app carries on without the line.
        }
    }
}
