using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Analytics;

namespace Kobrin.Client.Presentation;

/// <summary>
/// Takes the analytics events to the server in batches: a batch goes when 50 events wait, or 10 seconds after
/// the last one went. While the server cannot be reached the batch is tried again every 10 seconds under the
/// same id (so the server counts it once), and the events that keep coming wait in a bounded queue that lets
/// go of the oldest when full: a long outage costs old events, never unbounded memory.
/// </summary>
public sealed class AnalyticsUploader
{
    public const int BatchSize = 50;
    public const int Capacity = 1000;
    public const double IntervalSeconds = 10;
    public const string RoutineName = "AnalyticsUpload";

    private readonly Host host;
    private readonly HttpClient http;
    private readonly ServerSettings server;
    private readonly string deviceId;
    private readonly Func<string?> accessToken;
    private readonly Queue<AnalyticsEvent> waiting = new();
    private AnalyticsEventsRequest? batch;
    // The first batch waits its interval too, so the events of the start-up travel together.
    private double lastSent;
    private Task<bool?>? sending;
    private readonly GameLog? log;

    public AnalyticsUploader(Host host, HttpClient http, ServerSettings server, string deviceId, Func<string?> accessToken, GameLog? log = null)
    {
        this.log = log;
        this.host = host;
        this.http = http;
        this.server = server;
        this.deviceId = deviceId;
        this.accessToken = accessToken;
    }

    /// <summary>Events waiting for a batch (the one on its way not counted).</summary>
    public int Waiting
    {
        get
        {
            lock (waiting) return waiting.Count;
        }
    }

    /// <summary>Whether a batch is on its way to the server.</summary>
    public bool IsSending => sending is { IsCompleted: false };

    /// <summary>Events let go of because the queue was full.</summary>
    public int Dropped { get; private set; }

    /// <summary>Batches the server has taken.</summary>
    public int Delivered { get; private set; }

    /// <summary>Queues the event; a name the server would refuse is left out, so it cannot cost the batch it travels in.</summary>
    public void Add(string name, string value, long at)
    {
        if (name.Length is 0 or > AnalyticsEvent.MaxNameLength || name.Any(char.IsControl))
        {
            log?.LogWarning("analytics event not sent: its name is empty, too long or holds control characters");
            return;
        }
        value = Clean(value);
        lock (waiting)
        {
            if (waiting.Count == Capacity)
            {
                waiting.Dequeue();
                Dropped++;
            }
            waiting.Enqueue(new AnalyticsEvent { name = name, type = value, at = at });
        }
    }

    /// <summary>The value without control characters, cut to the length the server takes and never inside a character pair.</summary>
    private static string Clean(string value)
    {
        var kept = value.Where(c => !char.IsControl(c)).Take(AnalyticsEvent.MaxValueLength).ToArray();
        var length = kept.Length > 0 && char.IsHighSurrogate(kept[^1]) ? kept.Length - 1 : kept.Length;
        return new string(kept, 0, length);
    }

    public void Start() => host.Routines.Start(RoutineName, Run());

    /// <summary>
    /// Sends what waits, batch after batch, as the program closes: the events of a session's last seconds would
    /// otherwise never leave the device. Gives up after <paramref name="timeout"/> or at the first batch not taken;
    /// what stays behind is in the JSON-lines file only.
    /// </summary>
    public void Flush(TimeSpan timeout)
    {
        host.Routines.Stop(RoutineName);
        var until = DateTime.UtcNow + timeout;
        TimeSpan Left() => until - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;
        // A batch on its way when the routine stopped is settled here, as the routine would have.
        if (sending is { } last && (!last.Wait(Left()) || last.Result != false)) batch = null;
        while ((batch ??= Waiting > 0 ? Next() : null) is { } next)
        {
            var send = SendAsync(next);
            if (!send.Wait(Left()) || send.Result == false) return;
            if (send.Result == true) Delivered++;
            batch = null;
        }
    }

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            if (!Due())
            {
                yield return Wait.Frame;
                continue;
            }
            batch ??= Next();
            lastSent = host.Clock.Time;
            sending = SendAsync(batch);
            yield return Wait.For(sending);
            // Taken, or refused for good (a batch the server calls malformed will never be taken): either way it is done.
            if (sending.Result != false)
            {
                if (sending.Result == true) Delivered++;
                batch = null;
            }
        }
    }

    private bool Due()
    {
        if (host.Clock.Time - lastSent >= IntervalSeconds) return batch is not null || Waiting > 0;
        return batch is null && Waiting >= BatchSize;
    }

    private AnalyticsEventsRequest Next()
    {
        var events = new List<AnalyticsEvent>(BatchSize);
        lock (waiting)
        {
            while (events.Count < BatchSize && waiting.Count > 0)
                events.Add(waiting.Dequeue());
        }
        return new AnalyticsEventsRequest { batch_id = Guid.NewGuid().ToString("N"), events = events };
    }

    /// <summary>True when taken, null when refused for good, false when it is to be tried again.</summary>
    private async Task<bool?> SendAsync(AnalyticsEventsRequest body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.RestBaseUrl + Constants.ANALYTICS_EVENTS)
        {
            Content = new StringContent(JsonSerializer.Serialize(body, WireJson.Options), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Device-ID", deviceId);
        request.Headers.TryAddWithoutValidation("X-CLIENT_ID", Constants.CLIENT_ID.ToString(CultureInfo.InvariantCulture));
        request.Headers.TryAddWithoutValidation("X-API-KEY", server.ApiKey);
        if (accessToken() is { Length: > 0 } token)
            request.Headers.TryAddWithoutValidation("Authorization", token);
        try
        {
            using var reply = await http.SendAsync(request).ConfigureAwait(false);
            if (reply.IsSuccessStatusCode) return true;
            var status = (int)reply.StatusCode;
            if (status is >= 400 and < 500 && reply.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
            {
                log?.LogWarning("analytics batch refused: " + status);
                return null;
            }
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return false;
        }
    }
}
