using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The client of the backend's REST interface. An operation never returns its answer: the reply's body goes into
/// the dispatch path through <see cref="OnMessageApiResponce"/>. Requests wait in <see cref="messageQueue"/>
/// until a reply is passed on, so that the connection monitors can send again what a network loss swallowed.
/// Everything runs on the main thread; the wait for a reply is a routine, never a blocking call.
/// </summary>
public sealed partial class RestApiHandler
{
    /// <summary>A larger reply is refused like a lost answer rather than read into memory.</summary>
    public const int MaxReplyBytes = WebSocketModule.MaxFrameBytes;

    public const string OfflineWatchName = "CheckNetworkConnection";
    public static readonly TimeSpan OfflineWatchPeriod = TimeSpan.FromSeconds(3);

    private const string JsonMediaType = "application/json";

    private readonly Host host;
    private readonly HttpClient http;
    private readonly ServerSettings settings;
    private readonly GameData data;
    private readonly IConnectionPopups popups;
    private readonly string clientId = Constants.CLIENT_ID.ToString(CultureInfo.InvariantCulture);

    public RestApiHandler(Host host, HttpClient http, ServerSettings settings, GameData data, IConnectionPopups popups)
    {
        settings.Validate();
        this.host = host;
        this.http = http;
        this.settings = settings;
        this.data = data;
        this.popups = popups;
        deviceID = data.Device?.deviceUniqueIdentifier ?? "";
    }

    /// <summary>Raised on the main thread with the body of every reply that is passed on.</summary>
    public event Action<string>? OnMessageApiResponce;

    /// <summary>Pending requests, oldest first.</summary>
    public readonly Queue<MessageResponse> messageQueue = new();

    public readonly string deviceID;

    /// <summary>Where analytics events go (name, value); the analytics service sets it.</summary>
    public Action<string, string> TrackEvent { get; set; } = static (_, _) => { };

    private void GET(string path, string? query = null, bool isRefreshToken = false)
    {
        messageQueue.Enqueue(new MessageResponse { type = path + query, jsonvalue = query });
        if (!data.CheckInternetConnection())
        {
            OpenNetworkLostPopup();
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Get, settings.RestBaseUrl + path + query)
        {
            // Sent on GET too, as the backend has always received it.
            Content = JsonContent(""),
        };
        request.Headers.TryAddWithoutValidation("Device-ID", deviceID);
        request.Headers.TryAddWithoutValidation("client_id", clientId);
        Authorize(request, isRefreshToken ? data.Prefs.GetString(Constants.REFRESH_TOKEN) : data.ACCESS_TOKEN);
        host.Routines.Start(Exchange(request));
    }

    private void POST(string path, string body)
    {
        messageQueue.Enqueue(new MessageResponse { type = path, jsonvalue = body });
        if (!data.CheckInternetConnection())
        {
            OpenNetworkLostPopup();
            return;
        }
        host.Routines.Start(Exchange(PostRequest(path, body)));
    }

    /// <summary>
    /// Ends the session's tokens on the server. The answer concerns no screen: the app lets go of the tokens
    /// whatever it says, and an unknown-token answer only means that an earlier logout ended them already. So it
    /// is logged and not dispatched, and the request does not wait in the queue to be sent again.
    /// </summary>
    public void PostLogout()
    {
        if (string.IsNullOrEmpty(data.ACCESS_TOKEN))
            return;
        var request = PostRequest(Constants.LOGOUT_TYPE, "");
        host.Routines.Start(LogOnly(request));
    }

    private HttpRequestMessage PostRequest(string path, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, settings.RestBaseUrl + path) { Content = JsonContent(body) };
        request.Headers.TryAddWithoutValidation("Device-ID", deviceID);
        request.Headers.TryAddWithoutValidation("X-CLIENT_ID", clientId);
        request.Headers.TryAddWithoutValidation("X-VERSION", data.AppVersion);
        request.Headers.TryAddWithoutValidation("X-API-KEY", settings.ApiKey);
        Authorize(request, data.ACCESS_TOKEN);
        return request;
    }

    private static StringContent JsonContent(string body)
    {
        var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue(JsonMediaType);
        return content;
    }

    private static void Authorize(HttpRequestMessage request, string? token)
    {
        if (!string.IsNullOrEmpty(token))
            request.Headers.TryAddWithoutValidation("Authorization", token);
    }

    private IEnumerator<Wait> Exchange(HttpRequestMessage request)
    {
        var reply = Send(request);
        yield return Wait.For(reply);
        HandleResponce(reply.Result.status, reply.Result.body);
    }

    private IEnumerator<Wait> LogOnly(HttpRequestMessage request)
    {
        var path = request.RequestUri?.AbsolutePath;
        var reply = Send(request);
        yield return Wait.For(reply);
        data.Log.LogMessage(path + " answered " + reply.Result.status.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Status and body of the reply; status 0 when no usable answer came.</summary>
    private async Task<(int status, string body)> Send(HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                var body = response.Content.Headers.ContentLength > MaxReplyBytes ? null : await ReadLimited(stream).ConfigureAwait(false);
                if (body is not null)
                    return (status, body);
                data.Log.LogError("reply to " + request.RequestUri?.AbsolutePath + " over " + MaxReplyBytes + " bytes refused");
                return (0, "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                data.Log.LogWarning("request " + request.RequestUri?.AbsolutePath + " failed: " + e.Message);
                return (0, "");
            }
        }
    }

    private static async Task<string?> ReadLimited(Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>What a reply's status means for the queue: the queue counts requests, not answers to particular ones.</summary>
    public void HandleResponce(int status, string body)
    {
        switch (status)
        {
            case 200 or 201 or 400 or 401:
                messageQueue.TryDequeue(out _);
                OnMessageApiResponce?.Invoke(body);
                break;
            case 500:
                messageQueue.TryDequeue(out _);
                popups.HidePopup();
                popups.ShowSomethingWentWrongPopup();
                data.Log.LogMessage("Network Error");
                break;
            default:
                TrackEvent("fb_server_api_error", status.ToString(CultureInfo.InvariantCulture));
                data.Log.LogMessage("Network Error" + status.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>Sends again what is pending and can safely be repeated; with nothing pending, refreshes the lobby.</summary>
    public void CheckRequestInQueue()
    {
        data.Log.LogMessage("==========check request in queue====" + messageQueue.Count);
        if (messageQueue.Count == 0)
        {
            if (host.Scenes.Active?.Name == SceneNames.Lobby)
                GetLobbyTournaments();
            return;
        }
        for (var pending = messageQueue.Count; pending > 0; pending--)
        {
            var record = messageQueue.Dequeue();
            data.Log.LogMessage("In queue type : " + record.type);
            switch (record.type)
            {
                case Constants.GET_SPLASH:
                    PostSplash();
                    break;
                case Constants.GENERATE_OTP_TYPE or Constants.VALIDATE_OPT_TYPE:
                    POST(record.type, record.jsonvalue ?? "");
                    break;
                case Constants.GET_USERDETAILS or Constants.GET_USERLOBBY or Constants.GET_DAILYREWARDS:
                    GET(record.type);
                    break;
                default:
                    if (record.type.Contains(Constants.SERVER_LEADERBOARD, StringComparison.Ordinal))
                        GET(record.type);
                    break;
            }
        }
    }

    /// <summary>Disables the lobby's buttons behind one network-lost popup and watches for the network to come back.</summary>
    public void OpenNetworkLostPopup()
    {
        if (popups.IsOpen(PopupNames.NetworkLost))
            return;
        data.isClickEnableAtLobby = false;
        popups.ShowNetworkLostPopup(true);
        host.Routines.Start(OfflineWatchName, CheckNetworkConnection());
    }

    private IEnumerator<Wait> CheckNetworkConnection()
    {
        var period = Wait.Seconds(OfflineWatchPeriod.TotalSeconds);
        while (true)
        {
            data.Log.LogMessage("checking connection");
            if (data.CheckInternetConnection())
            {
                data.isClickEnableAtLobby = true;
                popups.HidePopup();
                yield break;
            }
            yield return period;
        }
    }

    /// <summary>Query data as URL data, so that a value cannot add parameters or change the path.</summary>
    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
