using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Engine.Headless;
using Kobrin.Server.Hosting;
using Kobrin.Testing;

namespace Kobrin.EndToEnd.Tests.Presentation;

public sealed class AnalyticsUploadTests : IAsyncDisposable
{
    private readonly KobrinServerOptions options = new()
    {
        Port = 0,
        DataDir = Directory.CreateTempSubdirectory("kobrin-analytics-").FullName,
        ApiKey = "analytics-test-key",
        AdminKey = "analytics-admin-key",
    };
    private readonly PendingRequests pending = new();
    private readonly HttpClient http;
    private readonly HeadlessHost host = new();
    private RunningServer? server;

    public AnalyticsUploadTests()
    {
        http = new HttpClient(pending);
    }

    private async Task<AnalyticsUploader> StartAsync()
    {
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        server = await KobrinServer.StartAsync(options);
        // The same address after a restart, as a phone's app keeps its server.
        options.Port = server.Port;
        var uploader = new AnalyticsUploader(host, http, new ServerSettings { RestBaseUrl = server.BaseUrl.AbsoluteUri, ApiKey = options.ApiKey! }, "device-a", () => null);
        // Replies take real time; the fake clock waits for them as a phone's clock would not run ahead.
        host.HoldClock = () => pending.Any || uploader.IsSending;
        uploader.Start();
        return uploader;
    }

    private void Add(AnalyticsUploader uploader, int from, int count)
    {
        for (var i = from; i < from + count; i++)
            uploader.Add("fb_event_" + i, "", host.Clock.MillisecondsTimestamp);
    }

    /// <summary>Each event name the operator API counts, with its count.</summary>
    private Task<Dictionary<string, long>> CountsAsync() => AnalyticsCounts.ReadAsync(http, server!.AdminUrl, options.AdminKey!);

    [Fact]
    public async Task Fifty_waiting_events_go_at_once_and_fewer_ten_seconds_after_the_last_batch()
    {
        var uploader = await StartAsync();
        Add(uploader, 0, 5);
        // What the server would refuse never costs the batch it travels in: a bad name stays home, a bad value is cleaned.
        uploader.Add("fb_bad\nname", "", host.Clock.MillisecondsTimestamp);
        uploader.Add("fb_long_value", "a\u0001" + new string('v', 254) + "\U0001F600", host.Clock.MillisecondsTimestamp);
        host.RunSeconds(AnalyticsUploader.IntervalSeconds - 1);
        Assert.Empty(await CountsAsync());

        Add(uploader, 5, 115);
        host.RunUntil(() => uploader.Delivered == 2, maxSeconds: 1);
        host.RunSeconds(AnalyticsUploader.IntervalSeconds - 1);
        Assert.Equal((2, 21), (uploader.Delivered, uploader.Waiting));
        host.RunSeconds(1.1);
        Assert.Equal(3, uploader.Delivered);

        var counts = await CountsAsync();
        Assert.Equal(121, counts.Count);
        Assert.Contains("fb_long_value", counts.Keys);
        Assert.All(counts.Values, c => Assert.Equal(1, c));
    }

    [Fact]
    public async Task Closing_sends_what_waits_at_once_and_gives_up_in_time_when_the_server_is_away()
    {
        var uploader = await StartAsync();
        Add(uploader, 0, 70);
        uploader.Flush(TimeSpan.FromSeconds(60));
        Assert.Equal((0, 2), (uploader.Waiting, uploader.Delivered));
        Assert.Equal(70, (await CountsAsync()).Count);

        await server!.DisposeAsync();
        Add(uploader, 70, 5);
        uploader.Flush(TimeSpan.FromSeconds(60));
        Assert.Equal(2, uploader.Delivered);
    }

    [Fact]
    public async Task While_the_server_is_down_the_oldest_events_give_way_and_the_rest_arrive_once_it_is_back()
    {
        var uploader = await StartAsync();
        await server!.DisposeAsync();

        // A long outage: far more events than the queue holds, and the first batch tried again and again.
        for (var minute = 0; minute < 3; minute++)
        {
            Add(uploader, minute * 1000, 1000);
            host.RunSeconds(60);
        }
        Assert.Equal((AnalyticsUploader.Capacity, 0), (uploader.Waiting, uploader.Delivered));
        Assert.Equal(3000 - AnalyticsUploader.Capacity - AnalyticsUploader.BatchSize, uploader.Dropped);

        server = await KobrinServer.StartAsync(options);
        host.RunUntil(() => uploader.Waiting == 0 && uploader.Delivered == 1 + AnalyticsUploader.Capacity / AnalyticsUploader.BatchSize, maxSeconds: 30);

        // The batch that waited out the outage, and the newest thousand.
        var counts = await CountsAsync();
        var expected = Enumerable.Range(0, AnalyticsUploader.BatchSize).Concat(Enumerable.Range(2000, 1000)).Select(i => "fb_event_" + i);
        Assert.Equal(expected.Order(), counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.Equal(1, c));
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
            await TestDatabase.DropAsync(server.DataDir);
        }
        http.Dispose();
    }
}
