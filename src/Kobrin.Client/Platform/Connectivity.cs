using System.Net.NetworkInformation;
using Kobrin.Engine;

namespace Kobrin.Client.Platform;

/// <summary>
/// Whether the network is there (the operating system's view, or a switch that simulates losing it)
/// and whether the backend answers its health check within five seconds.
/// </summary>
public sealed class Connectivity
{
    public static readonly TimeSpan HeartBeatTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient http;
    private readonly string healthUrl;
    private readonly bool serverOnThisMachine;
    private readonly TimeProvider time;
    private readonly GameLog log;

    /// <summary>Checks the backend at <paramref name="healthUrl"/>; one on this machine counts as always reachable.</summary>
    public Connectivity(HttpClient http, string healthUrl, bool serverOnThisMachine, TimeProvider time, GameLog log)
    {
        this.http = http;
        this.healthUrl = healthUrl;
        this.serverOnThisMachine = serverOnThisMachine;
        this.time = time;
        this.log = log;
    }

    /// <summary>Acts as if the device had no network: tests and the desktop's debug key flip it.</summary>
    public bool SimulateOffline { get; set; }

    /// <summary>
    /// True unless the network is reported as not reachable. A backend on this machine is always reachable,
    /// even on a host whose only interface is loopback (which the OS reports as no network).
    /// </summary>
    public bool CheckInternetConnection() =>
        !SimulateOffline && (serverOnThisMachine || NetworkInterface.GetIsNetworkAvailable());

    /// <summary>GET on the health URL; calls back true when it ended without a transport or HTTP error within the time-out.</summary>
    public IEnumerator<Wait> CheckAPIHeartBeat(Action<bool> callbackOnFinish)
    {
        var check = Reach();
        yield return Wait.For(check);
        callbackOnFinish(check.Result);
    }

    private async Task<bool> Reach()
    {
        if (SimulateOffline)
        {
            log.LogMessage("CheckServerReach Error *************** the network is switched off");
            return false;
        }
        using var limit = new CancellationTokenSource(HeartBeatTimeout, time);
        try
        {
            using var response = await http.GetAsync(healthUrl, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            log.LogMessage("CheckServerReach Error *************** " + e.Message);
            return false;
        }
    }
}
