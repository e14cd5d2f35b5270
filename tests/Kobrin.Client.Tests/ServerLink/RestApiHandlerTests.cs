/*
 * Checks RestApiHandler over real HTTP: headers, URLs, the queue of open requests, and what
 * happens to a reply. A call adds a record to messageQueue and sends it if the network is up; the
 * status of the reply then decides whether the record leaves the queue and the body goes to the
 * registered handlers, or it stays for CheckRequestInQueue to replay. Tests set the server's Reply
 * before calling, then Pump until the traffic has landed. Failures show up as entries in
 * rig.Events or as popups.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Tests.ServerLink;

public class RestApiHandlerTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test case, so queue and request log
    /// start out fresh.
    /// </summary>
    private LinkRig rig = null!;

    public async Task InitializeAsync() => rig = await LinkRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Replaces the reply for whatever path is asked next; it can be called again in mid-test to
    /// change the server's behaviour.
    /// </summary>
    private void ReplyAll(int status, string body) => rig.Server.Reply = (_, _) => Task.FromResult((status, body));

    private List<string> Bodies()
    {
        var bodies = new List<string>();
        // Only bodies passed on after this call are collected, so subscribe before sending.
        rig.RestApi.OnMessageApiResponce += bodies.Add;
        return bodies;
    }

    [Fact]
    public void Get_and_post_carry_their_headers()
    {
        ReplyAll(200, """{"type":"x"}""");
        rig.Data.ACCESS_TOKEN = "access-1";
        rig.Data.AppVersion = "1.2.3";

        rig.RestApi.GetUserDetails();
        rig.RestApi.sendOTP(RequestFactory.CreatValidateOTP("1234", "9876543210"));
        // Waits for both arrivals and both replies, so nothing is still under way when the headers
        // are read.
        rig.Pump(() => rig.Server.Requests.Count == 2 && rig.RestApi.messageQueue.Count == 0);

        var get = Assert.Single(rig.Server.RequestsTo("user/profile"));
        Assert.Equal("GET", get.Method);
        Assert.Equal("application/json", get.Header("Content-Type"));
        Assert.Equal("dev", get.Header("Device-ID"));
        Assert.Equal("10", get.Header("client_id"));
        Assert.Equal("access-1", get.Header("Authorization"));
        // The API key goes out with the POST only.
        Assert.Null(get.Header("X-API-KEY"));

        var post = Assert.Single(rig.Server.RequestsTo("auth/login"));
        Assert.Equal("POST", post.Method);
        Assert.Equal("application/json", post.Header("Content-Type"));
        Assert.Equal("dev", post.Header("Device-ID"));
        Assert.Equal("10", post.Header("X-CLIENT_ID"));
        Assert.Equal("1.2.3", post.Header("X-VERSION"));
        Assert.Equal("QUJDREVGR0hJSktM", post.Header("X-API-KEY"));
        Assert.Equal("access-1", post.Header("Authorization"));
        // The client id has a different header name per method: client_id on GET, X-CLIENT_ID on
        // POST.
        Assert.Null(post.Header("client_id"));
        Assert.Equal("""{"type":"auth/login","otp":"1234","mobile":"9876543210"}""" + "\n", post.Body);
    }

    [Fact]
    public void Refresh_sends_the_stored_refresh_token_and_no_token_means_no_header()
    {
        ReplyAll(200, """{"type":"x"}""");
        // The refresh token comes from the stored preferences, whereas the access token is a field
        // of the session and is left unset here.
        rig.Data.Prefs.SetString(Constants.REFRESH_TOKEN, "refresh-1");

        rig.RestApi.SendRefreshToken();
        rig.RestApi.GetLobbyTournaments();
        rig.Pump(() => rig.Server.Requests.Count == 2);

        Assert.Equal("refresh-1", Assert.Single(rig.Server.RequestsTo("auth/refreshToken")).Header("Authorization"));
        // With no access token the header is missing altogether, not sent blank.
        Assert.Null(Assert.Single(rig.Server.RequestsTo("ludo/lobby")).Header("Authorization"));
    }

    [Fact]
    public void Offer_zone_posts_send_an_empty_body()
    {
        ReplyAll(200, """{"type":"x"}""");
        rig.RestApi.sendFreeRollRequest();
        rig.RestApi.sendSuperCashRequest();
        rig.RestApi.sendBreakPotRequest();
        rig.RestApi.sendDailyRewardRequest();
        rig.Pump(() => rig.Server.Requests.Count == 4);
        // These four have nothing to tell beyond their path, so not even an empty JSON object is
        // sent.
        Assert.All(rig.Server.Requests, r => Assert.Equal("", r.Body));
    }

    /// <summary>
    /// Each row holds a label, the call and the expected path after the prefix. In "R 1&amp;x=2"
    /// the space, ampersand and equals sign become %20, %26 and %3D, so the value cannot add a
    /// parameter of its own. The "ignored" arguments must not appear in the URL, and a null filter
    /// falls back to one CASH option.
    /// </summary>
    public static TheoryData<string, Action<RestApiHandler>, string> Paths => new()
    {
        { "leaderboard", r => r.GetLeaderBoardPage(7, "ignored", 2), "ludo/tournament/leaderboard?tournament_id=7&page=2&limit=10" },
        { "history", r => r.GetGameHistoryPage(7, "ignored", 3, 20), "user/game/history?page_id=3&page_size=20" },
        { "payout status", r => r.GetPayoutStatus("R 1&x=2"), "payout/transaction/status?referenceNumber=R%201%26x%3D2" },
        { "creatives", r => r.GetCreatives(Kobrin.Client.Session.GameData.StickerLocation.LOBBY_TOP_BANNER, "top banner", 3), "creatives?location=LOBBY_TOP_BANNER&category=top%20banner&count=3" },
        { "template details", r => r.GetTemplateDetailsAds(12), "ludo/template/details?template_id=12" },
        { "tds", r => r.GetTDSTransaction(1, 20, "2025-26", "Q1"), "user/tds/transaction/history?page=1&limit=20&filter=" + Uri.EscapeDataString("""[{"financial_year":"2025-26","quarter":"Q1"}]""") },
        { "transactions", r => r.GetPayoutTransactionHistory(1, 10, null), "user/transaction/history?page=1&limit=10&filter=" + Uri.EscapeDataString("""[{"currency":"CASH","flow":null,"reference_type":null,"status":null}]""") },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Query_values_travel_as_url_data(string what, Action<RestApiHandler> call, string expected)
    {
        // The label serves to name the row in the test output; this line merely makes use of the
        // parameter.
        Assert.NotEmpty(what);
        // Only the path is read here; what the server answers does not matter.
        rig.Server.Reply = (_, _) => Task.FromResult((404, ""));
        call(rig.RestApi);
        rig.Pump(() => rig.Server.Requests.Count == 1);
        Assert.Equal(ScriptedServer.RestPrefix + expected, Assert.Single(rig.Server.Requests).PathAndQuery);
    }

    [Fact]
    public void Session_id_of_the_result_query_is_escaped()
    {
        // Unescaped, the slash and the question mark would change the structure of the URL.
        rig.Data.session_id = "a/b?c";
        rig.Server.Reply = (_, _) => Task.FromResult((404, ""));
        rig.RestApi.GetGameResult();
        rig.Pump(() => rig.Server.Requests.Count == 1);
        Assert.Equal(ScriptedServer.RestPrefix + "user/game/result?session_id=a%2Fb%3Fc", Assert.Single(rig.Server.Requests).PathAndQuery);
    }

    [Fact]
    public void History_filter_is_json_whose_values_cannot_leave_their_strings()
    {
        var text = RequestFactory.CreateHistoryFilter(
        [
            new HistoryFilterOption { currency = "CASH", flow = "CREDIT", reference_type = "TOURNAMENT_REWARD" },
            new HistoryFilterOption { currency = "CASH\",\"status\":\"x", status = "COMPLETED" },
        ]);
        using var filter = System.Text.Json.JsonDocument.Parse(text);
        var options = filter.RootElement.EnumerateArray().ToList();
        Assert.Equal(2, options.Count);
        // An option that was not set is present as null, not missing.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, options[0].GetProperty("status").ValueKind);
        Assert.Equal("CASH\",\"status\":\"x", options[1].GetProperty("currency").GetString());
        Assert.Equal("COMPLETED", options[1].GetProperty("status").GetString());
        Assert.Equal("""[{"currency":"CASH","flow":null,"reference_type":null,"status":null}]""", RequestFactory.CreateHistoryFilter(null));
    }

    [Fact]
    public void Offline_requests_queue_without_sending_and_open_one_network_lost_popup()
    {
        rig.Offline = true;

        rig.RestApi.GetUserDetails();
        rig.RestApi.GetLobbyTournaments();
        rig.Host.Frame();

        // Both records wait in call order, each known by its relative path.
        Assert.Equal(["user/profile", "ludo/lobby"], rig.RestApi.messageQueue.Select(m => m.type));
        Assert.Empty(rig.Server.Requests);
        // Two requests were refused, yet the popup was asked for once.
        Assert.Equal(1, rig.Popups.Count("NetworkLost(lost)"));
        Assert.False(rig.Data.isClickEnableAtLobby);
    }

    [Fact]
    public void Offline_watch_closes_the_popup_when_the_network_returns_and_resends_nothing()
    {
        rig.Offline = true;
        rig.RestApi.GetUserDetails();
        // Long enough for the offline watch to be at work while the network is still away.
        rig.RunSeconds(7);
        Assert.True(rig.Host.Routines.IsRunning(RestApiHandler.OfflineWatchName));

        rig.Offline = false;
        // One full period and a little more, so the watch gets at least one pass with the network
        // back.
        rig.RunSeconds(RestApiHandler.OfflineWatchPeriod.TotalSeconds + 0.1);

        Assert.False(rig.Host.Routines.IsRunning(RestApiHandler.OfflineWatchName));
        Assert.True(rig.Data.isClickEnableAtLobby);
        Assert.Empty(rig.Popups.Stack);
        Assert.Empty(rig.Server.Requests);
        // The watch only restores the screen; the request stays queued, as sending it again is the
        // work of CheckRequestInQueue.
        Assert.Single(rig.RestApi.messageQueue);
    }

    /// <summary>
    /// 400 and 401 are passed on like successes because their bodies carry an error record for the
    /// handlers. The other rows keep the request queued and report the status as an event. A 500
    /// follows a third path, tested further down.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(400, true)]
    [InlineData(401, true)]
    [InlineData(404, false)]
    [InlineData(403, false)]
    [InlineData(502, false)]
    public void Status_decides_whether_the_reply_is_dispatched_and_the_queue_shrinks(int status, bool passedOn)
    {
        ReplyAll(status, """{"type":"authentication","error":{"code":"ER33012","message":"expired"}}""");
        var auth = rig.Listen<AuthenticationResponse>(Constants.Authentication_Error);

        rig.RestApi.GetLobbyTournaments();
        // Ends on either outcome, the event of a refused reply or the emptied queue of an accepted
        // one, so one wait serves all the rows.
        rig.Pump(() => rig.Events.Count == 1 || rig.RestApi.messageQueue.Count == 0);

        Assert.Equal(passedOn ? 0 : 1, rig.RestApi.messageQueue.Count);
        Assert.Equal(passedOn ? 1 : 0, auth.Count);
        Assert.Equal(passedOn ? [] : [("fb_server_api_error", status.ToString())], rig.Events);
    }

    [Fact]
    public void No_answer_at_all_counts_as_status_zero_and_keeps_the_request()
    {
        // A special value in place of a status, for which the client gets no HTTP answer.
        ReplyAll(ScriptedServer.DropConnection, "");
        rig.RestApi.GetLobbyTournaments();
        rig.Pump(() => rig.Events.Count == 1);
        Assert.Equal(("fb_server_api_error", "0"), rig.Events[0]);
        Assert.Single(rig.RestApi.messageQueue);
    }

    [Fact]
    public void An_oversized_reply_is_refused_like_a_lost_one()
    {
        // The padding alone is as long as the limit, so the JSON around it takes the body over.
        ReplyAll(200, "{\"type\":\"ludoLobby\",\"pad\":\"" + new string('x', RestApiHandler.MaxReplyBytes) + "\"}");
        var bodies = Bodies();
        rig.RestApi.GetLobbyTournaments();
        rig.Pump(() => rig.Events.Count == 1);
        // Reported as status 0 although the server sent 200, the same as when no answer comes.
        Assert.Equal(("fb_server_api_error", "0"), rig.Events[0]);
        Assert.Empty(bodies);
        Assert.Single(rig.RestApi.messageQueue);
    }

    [Fact]
    public void Server_error_forgets_the_request_and_shows_something_went_wrong_over_the_top_popup()
    {
        ReplyAll(500, "");
        // Gives the handler a popup to close: the loading form must be gone afterwards and not lie
        // beneath the error.
        rig.Popups.Stack.Add("PR_Loading(Clone)");
        rig.RestApi.GetLobbyTournaments();
        rig.Pump(() => rig.Popups.Count("SomethingWentWrong") == 1);
        // Unlike a 502, a 500 removes the record, so a later replay will not send it again.
        Assert.Empty(rig.RestApi.messageQueue);
        Assert.Equal(["PR_Popup_SomethingWentWrong(Clone)"], rig.Popups.Stack);
    }

    [Fact]
    public void Replay_drops_records_that_are_not_safe_to_repeat_and_keeps_their_order()
    {
        // Offline, the calls below only fill the queue, which gives the replay five records to
        // choose from.
        rig.Offline = true;
        // The one record that must vanish, since starting a payout twice is not harmless.
        rig.RestApi.SendPayoutInitiate(RequestFactory.CreatePayoutInitRequest("10", rig.Data));
        rig.RestApi.GetLobbyTournaments();
        rig.RestApi.GetLeaderBoardPage(7, null, 3);
        rig.RestApi.sendMobileNumber(RequestFactory.CreateGenerateOTPRequest("9876543210", true));
        rig.RestApi.PostSplash();
        // Changed after the leaderboard call was queued. The replayed URL still says limit=10, so
        // a record keeps the path built at the time of the call.
        rig.Data.leadeBoardLimit = 50;
        // A 404 keeps a record in the queue, so the order after the replay can still be read
        // below.
        ReplyAll(404, "");
        rig.Offline = false;

        rig.RestApi.CheckRequestInQueue();
        rig.Pump(() => rig.Server.Requests.Count == 4 && rig.Events.Count == 4);

        // Requests may reach the server in any order, so they are sorted before comparing; the
        // order of the queue is checked on its own next.
        Assert.Equal(
            [
                "GET " + ScriptedServer.RestPrefix + "ludo/lobby",
                "GET " + ScriptedServer.RestPrefix + "ludo/tournament/leaderboard?tournament_id=7&page=3&limit=10",
                "POST " + ScriptedServer.RestPrefix + "auth/generateOTP",
                "POST " + ScriptedServer.RestPrefix + "splash",
            ],
            rig.Server.Requests.Select(r => r.Method + " " + r.PathAndQuery).Order(StringComparer.Ordinal));
        Assert.Equal(["ludo/lobby", "ludo/tournament/leaderboard?tournament_id=7&page=3&limit=10", "auth/generateOTP", "splash"],
            rig.RestApi.messageQueue.Select(m => m.type));
        // The body is replayed along with the path, unchanged.
        Assert.Equal(RequestFactory.CreateGenerateOTPRequest("9876543210", true), rig.Server.RequestsTo("auth/generateOTP").Single().Body);
    }

    [Fact]
    public void Replay_with_an_empty_queue_refreshes_only_the_lobby_scene()
    {
        ReplyAll(200, """{"type":"ludoLobby"}""");
        rig.RestApi.CheckRequestInQueue();
        // Gives a mistaken request a few frames to show itself before the log is checked; no scene
        // is the lobby yet.
        rig.RunSeconds(0.1);
        Assert.Empty(rig.Server.Requests);

        rig.Host.Scenes.Register(SceneNames.Lobby, () => new Scene(SceneNames.Lobby));
        rig.Host.LoadScene(SceneNames.Lobby);
        rig.RestApi.CheckRequestInQueue();
        rig.Pump(() => rig.Server.Requests.Count == 1);
        Assert.Single(rig.Server.RequestsTo("ludo/lobby"));
    }

    [Fact]
    public async Task Rest_body_and_socket_frame_of_one_type_reach_the_same_handlers()
    {
        // One registration serves both routes, so the count rises to 1 through REST and to 2
        // through the socket.
        var splash = rig.Listen<SplashResponse>(Constants.SERVER_RESP_SPLASH);
        const string text = """{"type":"splash","data":{"app_config":null}}""";
        ReplyAll(200, text);
        rig.RestApi.PostSplash();
        rig.Pump(() => splash.Count == 1);

        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        // A type without a handler goes first, so the splash record is not the first frame on the
        // socket.
        await socket.SendAsync("""{"type":"ignored first frame"}""");
        await socket.SendAsync(text);
        // Listen fills the list under this same lock.
        rig.Pump(() => { lock (splash) return splash.Count == 2; });

        // Compared as JSON text, so the contents count and not whether the two are the same
        // object.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(splash[0], WireJson.Options), System.Text.Json.JsonSerializer.Serialize(splash[1], WireJson.Options));
    }
}
