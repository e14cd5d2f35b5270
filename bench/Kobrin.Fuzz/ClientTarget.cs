using CsCheck;
using Kobrin.Client;
using Kobrin.Client.Platform;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;

namespace Kobrin.Fuzz;

/// <summary>
/// The client's one dispatch path, fed what a broken or hostile server could send: REST replies handed to the
/// REST client as they arrive (target "client-rest": a status and a body), and socket frames that a stand-in
/// server sends down a real socket (target "client-socket"). The whole app runs on a headless host whose frames
/// run the work the handlers post; no frame may throw and no handler may fail.
/// </summary>
public static class ClientTarget
{
    private static readonly Gen<int> Status = Gen.Frequency((14, Gen.Const(200)), (2, Gen.Const(400)), (2, Gen.Const(401)), (1, Gen.Const(201)), (1, Gen.OneOf(500, 502, 404, 0)));

    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string? url) => false;
        public bool OpenMail(string? address, string subject, string body = "") => false;
    }

    public static async Task<FuzzReport> RunAsync(bool socket, int inputs, ulong seed, FaultLog faults)
    {
        var report = new FuzzReport(socket ? "client-socket" : "client-rest", inputs, seed);
        await using var peer = await FramePeer.StartAsync();
        var host = new HeadlessHost();
        var settings = new ServerSettings
        {
            RestBaseUrl = $"http://127.0.0.1:{peer.Port}/backbone/api/v1/",
            SocketUrl = $"ws://127.0.0.1:{peer.Port}/game/ws",
            ApiKey = "QUJDREVGR0hJSktM",
            SocketPingIntervalSeconds = 1,
            SocketPingTimeoutSeconds = 30,
        };
        var app = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = settings,
            Data = new GameData { TimeSource = host.Time },
            Device = new DeviceInfo { deviceUniqueIdentifier = "fuzz", deviceName = "fuzz", operatingSystem = "Linux", deviceType = "Desktop", appVersion = "1.0.0" },
            UrlOpener = new NoBrowser(),
        });
        faults.Watch(app.Log);
        var faultsBefore = faults.Count;
        try
        {
            app.Start();
            Frame(host, report, "start");
            var pcg = new PCG(1, seed);
            var reply = ShapedJson.Reply;
            if (socket)
                await FeedSocketAsync(app, host, peer, WireGen.Bytes(reply), pcg, inputs, report);
            else
                FeedRest(app, host, reply, pcg, inputs, report);
        }
        finally
        {
            app.Dispose();
        }
        // Collected first, so that a task that failed unobserved in this target is counted here.
        report.Finished();
        if (faults.Count > faultsBefore)
            report.Finding("handler failed or error logged", string.Join(" | ", faults.Samples).Replace("\n", " "));
        return report;
    }

    private static void FeedRest(KobrinApp app, HeadlessHost host, Gen<string> reply, PCG pcg, int inputs, FuzzReport report)
    {
        for (var n = 1; n <= inputs; n++)
        {
            var status = Status.Generate(pcg, null, out _);
            var body = reply.Generate(pcg, null, out _);
            try
            {
                app.RestApi.HandleResponce(status, body);
            }
            catch (Exception e)
            {
                report.Finding("dispatch threw " + e.GetType().Name, body + " => " + e.Message);
            }
            report.Outcome(status.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n % 16 == 0)
                Frame(host, report, body);
            if (n == inputs / 20)
                report.WarmedUp();
        }
    }

    private static async Task FeedSocketAsync(KobrinApp app, HeadlessHost host, FramePeer peer, Gen<byte[]> frame, PCG pcg, int inputs, FuzzReport report)
    {
        var written = 0;
        var reconnects = 0;
        var forced = 0;
        var lastSent = 0L;
        var sinceProgress = System.Diagnostics.Stopwatch.StartNew();
        var sinceReplaced = System.Diagnostics.Stopwatch.StartNew();
        while (peer.Sent < inputs)
        {
            if (peer.Sent != lastSent)
            {
                lastSent = peer.Sent;
                sinceProgress.Restart();
                sinceReplaced.Restart();
            }
            else if (sinceProgress.Elapsed > TimeSpan.FromSeconds(60))
            {
                report.Finding("the client stopped taking frames", $"after {lastSent} frames; the last: " + string.Join(" || ", peer.Recent.Select(FuzzReport.Clip)));
                break;
            }
            else if (sinceReplaced.Elapsed > TimeSpan.FromSeconds(3))
            {
                // A socket the client left half-closed (a frame may tell it to give up) is replaced, as a reconnect does.
                app.Socket.ReConnect();
                sinceReplaced.Restart();
                forced++;
            }
            if (!app.Socket.IsConnectionAlive())
            {
                app.Socket.Connect("");
                reconnects++;
            }
            // Frames taken for a socket that just failed are lost, so the backlog, not the count sent, decides.
            while (peer.Frames.Reader.Count < 128 && written < 2 * inputs)
            {
                await peer.Frames.Writer.WriteAsync(frame.Generate(pcg, null, out _));
                written++;
            }
            Frame(host, report, "socket frames");
            await Task.Delay(1);
            if (written >= inputs / 20)
                report.WarmedUp();
        }
        report.Outcome("frames sent " + peer.Sent);
        report.Outcome("socket opened " + reconnects);
        report.Outcome("socket replaced after a stall " + forced);
    }

    private static void Frame(HeadlessHost host, FuzzReport report, string after)
    {
        try
        {
            host.Frame();
        }
        catch (Exception e)
        {
            report.Finding("frame threw " + e.GetType().Name, after + " => " + e.Message);
        }
    }
}
