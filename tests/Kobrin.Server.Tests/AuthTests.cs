/*
 * Tests sign-in by one-time code and the life of the sessions that follow, over HTTP against a
 * server per test. RequestOtpAsync makes the server write a code to its SMS outbox, LastOtp picks
 * it up, and LoginAsync trades it for an access and a refresh token; SignInAsync does these steps
 * at once. The tests move the server's clock to reach expiry, resend intervals and hourly limits,
 * and lower the limits through settings. OutboxCount shows how many messages really went out,
 * which a successful reply doesn't tell.
 */
using Dapper;
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Session;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

public sealed class AuthTests
{
    private const string Mobile = "9876543210";

    /// <summary>
    /// Follows one number through sign-up and a later login. The user id must stay the same, and
    /// the 100 gems are granted once: the balance is still 100 after the second login.
    /// </summary>
    [Fact]
    public async Task OtpLoginThroughTheOutboxSignsUpOnceThenLogsIn()
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");

        // The outbox holds one JSON object per line. Single fails unless exactly one message was
        // written.
        var sms = System.Text.Json.JsonDocument.Parse(File.ReadLines(Path.Combine(s.Server.DataDir, "sms-outbox.jsonl")).Single()).RootElement;
        Assert.Equal(Mobile, sms.GetProperty("to").GetString());
        Assert.True(DateTimeOffset.TryParse(sms.GetProperty("sent_at").GetString(), out _));
        Assert.Matches("^[0-9]{6} ", sms.GetProperty("text").GetString());
        var first = (await s.LoginAsync(Mobile, s.LastOtp(Mobile))).As<ValidateOTPResponse>("validateOTP").data!;
        Assert.Equal("SIGNED_UP", first.user_status);
        Assert.True(first.user_id > 0);
        Assert.NotEqual(first.access_token, first.refresh_token);
        // The token is URL-safe Base64 without padding, which Convert doesn't accept, so Pad
        // restores the standard form first. It must hold 32 bytes.
        Assert.True(Convert.FromBase64String(Pad(first.access_token!)).Length == 32);

        var profile = (await s.GetAsync("user/profile", first.access_token)).As<UserProfileResponse>("currentUser").data!;
        Assert.Equal(first.user_id, profile.id);
        Assert.Equal(100, profile.gems);
        // The profile shows only the last four digits of the number.
        Assert.Equal("XXXXXX3210", profile.mobile);

        // A minute is longer than the resend interval, so the next request produces a new code.
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        var second = await s.SignInAsync(Mobile);
        Assert.NotEqual("SIGNED_UP", second.user_status);
        Assert.Equal(first.user_id, second.user_id);
        var again = (await s.GetAsync("user/profile", second.access_token)).As<UserProfileResponse>("currentUser").data!;
        Assert.Equal(100, again.gems);
    }

    [Fact]
    public async Task CodesAndTokensAreStoredOnlyAsHashes()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync(Mobile);
        var code = s.LastOtp(Mobile);
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // UNION ALL keeps duplicates, so 2 means one session row and one access token row.
        var stored = (await connection.QueryAsync<string>(
            "SELECT refresh_hash FROM sessions UNION ALL SELECT token_hash FROM access_tokens")).ToList();
        Assert.Equal(2, stored.Count);
        Assert.DoesNotContain(login.access_token, stored);
        Assert.DoesNotContain(login.refresh_token, stored);
        // QuerySingle throws unless one row exists, so the code's row is still there after it was
        // used. The tuple is filled by column position, which makes the order in the SELECT
        // matter.
        var otp = await connection.QuerySingleAsync<(byte[] Salt, byte[] Hash)>("SELECT salt, code_hash FROM otps");
        Assert.Equal(32, otp.Hash.Length);
        Assert.NotEqual(System.Text.Encoding.UTF8.GetBytes(code), otp.Hash);
    }

    /// <summary>
    /// With three attempts allowed, the third wrong code already answers ER11005 instead of
    /// ER11001, and from then on the right code is refused too. The clock doesn't move in this
    /// test, so the second message proves that a void code lifts the resend interval.
    /// </summary>
    [Fact]
    public async Task WrongCodesCountUntilTheOtpIsExhausted()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:OtpMaxAttempts"] = "3" });
        await s.RequestOtpAsync(Mobile);
        var right = s.LastOtp(Mobile);
        var wrong = right == "0000" ? "1111" : "0000";

        (await s.LoginAsync(Mobile, wrong)).AssertError(400, "error", "ER11001");
        (await s.LoginAsync(Mobile, wrong)).AssertError(400, "error", "ER11001");
        (await s.LoginAsync(Mobile, wrong)).AssertError(400, "error", "ER11005");
        (await s.LoginAsync(Mobile, right)).AssertError(400, "error", "ER11005");

        // A void code is never sent again: even within the resend interval a new request gets a fresh one.
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
        Assert.Equal(2, s.OutboxCount());
        (await s.LoginAsync(Mobile, s.LastOtp(Mobile))).AssertType("validateOTP");
    }

    /// <summary>
    /// The limit itself is excluded: a code is good at 299 seconds and expired at 300.
    /// </summary>
    [Theory]
    [InlineData(299, "validateOTP")]
    [InlineData(300, "ER11002")]
    public async Task OtpExpiresAfterFiveMinutes(int seconds, string outcome)
    {
        await using var s = await ServerFixture.StartAsync();
        await s.RequestOtpAsync(Mobile);
        s.Clock.Advance(TimeSpan.FromSeconds(seconds));
        var reply = await s.LoginAsync(Mobile, s.LastOtp(Mobile));
        if (outcome == "validateOTP")
            reply.AssertType(outcome);
        else
            reply.AssertError(400, "error", outcome);
    }

    /// <summary>
    /// An access token is dead at exactly its lifetime of 10 minutes. An expired token answers type
    /// "authentication" with ER33012, while an unknown or misplaced one answers type "error" with
    /// ER00001, so the two cases can be told apart. The token is accepted with or without the
    /// "Bearer " prefix.
    /// </summary>
    [Fact]
    public async Task ExpiredAccessTokenIsAnAuthenticationErrorUntilRefreshed()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:AccessTokenLifetime"] = "00:10:00" });
        var login = await s.SignInAsync(Mobile);
        s.Clock.Advance(TimeSpan.FromMinutes(10));

        (await s.GetAsync("user/profile", login.access_token)).AssertError(401, "authentication", "ER33012");
        var refreshed = (await s.GetAsync("auth/refreshToken", login.refresh_token)).As<RefreshTokenResponse>("refreshToken").data!;
        Assert.NotEqual(login.access_token, refreshed.access_token);
        (await s.GetAsync("user/profile", refreshed.access_token)).AssertType("currentUser");
        (await s.GetAsync("user/profile", "Bearer " + refreshed.access_token)).AssertType("currentUser");

        // The refresh token is not an access token, and an access token does not refresh.
        (await s.GetAsync("user/profile", login.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("auth/refreshToken", refreshed.access_token)).AssertError(401, "error", "ER00001");
    }

    /// <summary>
    /// The chain runs as follows: the login token is refreshed twice, giving first and then again;
    /// again is refreshed, giving next. Using again is what retires the login token for good. When
    /// the login token then comes back, the whole session falls, including next and its access
    /// token, which had worked a moment before.
    /// </summary>
    [Fact]
    public async Task RefreshTokensRotateAndAReusedRetiredOneEndsTheSession()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync(Mobile);
        async Task<RefreshTokenResponseData> RefreshAsync(string token) =>
            (await s.GetAsync("auth/refreshToken", token)).As<RefreshTokenResponse>("refreshToken").data!;

        var first = await RefreshAsync(login.refresh_token!);
        Assert.False(string.IsNullOrEmpty(first.refresh_token));
        Assert.NotEqual(login.refresh_token, first.refresh_token);
        // The reply may have been lost: until its replacement is used, the old token still refreshes.
        var again = await RefreshAsync(login.refresh_token!);
        var next = await RefreshAsync(again.refresh_token!);
        (await s.GetAsync("user/profile", next.access_token)).AssertType("currentUser");

        // Once the replacement was used, the old token is a copy in someone else's hands: the session ends.
        (await s.GetAsync("auth/refreshToken", login.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("auth/refreshToken", next.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("user/profile", next.access_token)).AssertError(401, "error", "ER00001");
    }

    /// <summary>
    /// Refreshing twice with the same token gives two replacements, and only the later one counts.
    /// Using the earlier one ends the session, so the access token that came with the later one
    /// stops working too.
    /// </summary>
    [Fact]
    public async Task AReplacementThatWasNeverReceivedEndsTheSessionWhenUsed()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync(Mobile);
        var lost = (await s.GetAsync("auth/refreshToken", login.refresh_token)).As<RefreshTokenResponse>("refreshToken").data!;
        var kept = (await s.GetAsync("auth/refreshToken", login.refresh_token)).As<RefreshTokenResponse>("refreshToken").data!;
        (await s.GetAsync("auth/refreshToken", lost.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("user/profile", kept.access_token)).AssertError(401, "error", "ER00001");
    }

    /// <summary>
    /// Each of these gets ER00001, never ER33012, which answers a token that was issued and then
    /// ran out. The refresh route must refuse them just like the ordinary ones.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("Bearer ")]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task CallsWithoutAValidTokenAreUnauthorized(string? token)
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.GetAsync("user/profile", token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("ludo/lobby", token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("auth/refreshToken", token)).AssertError(401, "error", "ER00001");
    }

    /// <summary>
    /// A missing Device-ID gives ER10400, a missing or wrong API key ER10401. The health route
    /// needs neither.
    /// </summary>
    [Fact]
    public async Task ClientHeadersAreRequired()
    {
        await using var s = await ServerFixture.StartAsync();
        var body = """{"type":"auth/generateOTP","mobile":"9876543210","policies_accepted":true}""";
        (await s.SendAsync(HttpMethod.Post, "auth/generateOTP", body, null, null, s.Server.ApiKey)).AssertError(400, "error", "ER10400");
        (await s.SendAsync(HttpMethod.Post, "auth/generateOTP", body, null, ServerFixture.Device, null)).AssertError(401, "error", "ER10401");
        (await s.PostAsync("auth/generateOTP", body, apiKey: s.Server.ApiKey + "x")).AssertError(401, "error", "ER10401");
        (await s.PostAsync("auth/generateOTP", body, apiKey: "")).AssertError(401, "error", "ER10401");
        // None of the refused requests may send a message. The check has to come before the
        // sign-in below, which sends one.
        Assert.Equal(0, s.OutboxCount());
        Assert.Equal(200, (await s.SendAsync(HttpMethod.Get, "splash/health/", null, null, null, null)).Status);
        // A valid token doesn't replace the client headers. With device and key both missing, the
        // answer is the one for the device.
        var token = (await s.SignInAsync()).access_token;
        (await s.SendAsync(HttpMethod.Get, "user/game/result?session_id=x", null, token, null, null)).AssertError(400, "error", "ER10400");
    }

    /// <summary>
    /// The budgets are 2 per number and 3 per device. The 31-second steps get past the resend
    /// interval, so each request needs a new code. Mobile uses two and its third is refused. The
    /// next number still gets a code as the device's third, so a refused request doesn't use up the
    /// device's budget. After that the device is spent, while device-2 can still ask for the same
    /// number. After an hour the budgets are free again.
    /// </summary>
    [Fact]
    public async Task OtpRequestsAreLimitedPerNumberAndPerDevice()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Auth:OtpMaxPerNumberPerHour"] = "2",
            ["Kobrin:Auth:OtpMaxPerDevicePerHour"] = "3",
        });
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
        s.Clock.Advance(TimeSpan.FromSeconds(31));
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
        s.Clock.Advance(TimeSpan.FromSeconds(31));
        (await s.RequestOtpAsync(Mobile)).AssertError(400, "error", "ER11005");

        (await s.RequestOtpAsync("9000000001")).AssertType("generateOTP");
        (await s.RequestOtpAsync("9000000002")).AssertError(400, "error", "ER11005");
        (await s.RequestOtpAsync("9000000002", device: "device-2")).AssertType("generateOTP");
        Assert.Equal(4, s.OutboxCount());

        s.Clock.Advance(TimeSpan.FromHours(1));
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
    }

    /// <summary>
    /// The local server is set as a trusted proxy, so the forwarded address is taken as the source.
    /// The first source gets three codes, then ER11005. Its logins have a count of their own: three
    /// are let through to the code check and the fourth is stopped. Two more sources bring the
    /// total to five, the overall limit, so the next one is refused on its first request.
    /// </summary>
    [Fact]
    public async Task OtpRequestsAndLoginsAreLimitedPerSourceAndOverall()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Auth:OtpMaxPerSourcePerHour"] = "3",
            ["Kobrin:Auth:OtpMaxPerHour"] = "5",
            ["Kobrin:TrustedProxies:0"] = "127.0.0.1",
        });
        // Number and device both vary with n, so the limits per number and per device stay out of
        // play. D2 pads n to two digits, which keeps the number at ten: 4 gives 9000000004. The $$
        // prefix leaves single braces to the JSON.
        Task<Reply> RequestFrom(string source, int n) => PostFromAsync(s, source, "auth/generateOTP",
            $$"""{"type":"auth/generateOTP","mobile":"90000000{{n:D2}}","policies_accepted":true}""", "device-" + n);
        Task<Reply> LoginFrom(string source, int n) => PostFromAsync(s, source, "auth/login",
            $$"""{"type":"auth/login","otp":"0000","mobile":"90000000{{n:D2}}"}""", "device-" + n);

        for (var n = 0; n < 3; n++)
            (await RequestFrom("203.0.113.7", n)).AssertType("generateOTP");
        (await RequestFrom("203.0.113.7", 3)).AssertError(400, "error", "ER11005");
        for (var n = 0; n < 3; n++)
            Assert.NotEqual("ER11005", (await LoginFrom("203.0.113.7", n)).ErrorCode);
        (await LoginFrom("203.0.113.7", 0)).AssertError(400, "error", "ER11005");

        // Other sources go on until the overall budget is spent.
        (await RequestFrom("203.0.113.8", 10)).AssertType("generateOTP");
        (await RequestFrom("2001:db8:1:2::5", 11)).AssertType("generateOTP");
        (await RequestFrom("203.0.113.9", 12)).AssertError(400, "error", "ER11005");
        Assert.Equal(5, s.OutboxCount());

        // Two hours free both source budgets. The login then gets ER11001, meaning that its code
        // was checked and found wrong, not that a limit stopped it.
        s.Clock.Advance(TimeSpan.FromHours(2));
        (await RequestFrom("203.0.113.7", 4)).AssertType("generateOTP");
        (await LoginFrom("203.0.113.7", 4)).AssertError(400, "error", "ER11001");
    }

    /// <summary>
    /// No trusted proxy is set here, so the four different forwarded addresses are ignored and the
    /// requests count as one source. They alternate between two servers and the fourth is refused,
    /// so the limit of 3 holds for both together.
    /// </summary>
    [Fact]
    public async Task AForwardedAddressCountsOnlyFromATrustedProxyAndSourcesAreCountedAcrossInstances()
    {
        var settings = new Dictionary<string, string?> { ["Kobrin:Auth:OtpMaxPerSourcePerHour"] = "3" };
        await using var a = await ServerFixture.StartAsync(settings);
        // Starting with the data directory of a gives both servers the same stored counts.
        await using var b = await ServerFixture.StartAsync(settings, dataDir: a.Server.DataDir);
        (await PostFromAsync(a, "203.0.113.1", "auth/generateOTP", """{"mobile":"9000000001","policies_accepted":true}""")).AssertType("generateOTP");
        (await PostFromAsync(b, "203.0.113.2", "auth/generateOTP", """{"mobile":"9000000002","policies_accepted":true}""")).AssertType("generateOTP");
        (await PostFromAsync(a, "203.0.113.3", "auth/generateOTP", """{"mobile":"9000000003","policies_accepted":true}""")).AssertType("generateOTP");
        (await PostFromAsync(b, "203.0.113.4", "auth/generateOTP", """{"mobile":"9000000004","policies_accepted":true}""")).AssertError(400, "error", "ER11005");
    }

    /// <summary>
    /// The limit of 2 per number must not let other devices use up the owner's share. Of the five
    /// requests four send a code; the last is the first device's third for this number and is
    /// refused. The usual device then still gets its code, the fifth message, and can sign in with
    /// it.
    /// </summary>
    [Fact]
    public async Task RequestsFromOtherDevicesCannotLockANumberOut()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:OtpMaxPerNumberPerHour"] = "2" });
        foreach (var device in new[] { "attacker-1", "attacker-2", "attacker-3", "attacker-1", "attacker-1" })
        {
            await s.RequestOtpAsync(Mobile, device);
            // Steps past the resend interval, so that each request asks for a new code instead of
            // falling back on the last one.
            s.Clock.Advance(TimeSpan.FromSeconds(31));
        }
        Assert.Equal(4, s.OutboxCount());
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
        Assert.Equal(5, s.OutboxCount());
        (await s.LoginAsync(Mobile, s.LastOtp(Mobile))).AssertType("validateOTP");
    }

    /// <summary>
    /// Posts with a forwarded source address and sets the client headers by hand. The address has
    /// an effect only where the server trusts the connection it comes from. The body is read into
    /// the Reply before the response is disposed.
    /// </summary>
    private static async Task<Reply> PostFromAsync(ServerFixture s, string source, string path, string body, string device = ServerFixture.Device)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("Device-ID", device);
        request.Headers.Add("X-API-KEY", s.Server.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        request.Headers.Add("X-Forwarded-For", source);
        using var response = await s.Http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A request or login that is sent twice, as after a lost reply, must give the same result
    /// again. The repeated login answers SIGNED_UP with the same user, leaves the first access
    /// token working and doesn't add another 100 gems.
    /// </summary>
    [Fact]
    public async Task ReplayedOtpRequestAndLoginDoNoHarm()
    {
        await using var s = await ServerFixture.StartAsync();
        // Both requests are under way at the same time, so they may race. Both must succeed, but
        // together with the later repeat they may send only one message.
        var together = await Task.WhenAll(s.RequestOtpAsync(Mobile), s.RequestOtpAsync(Mobile));
        Assert.All(together, r => r.AssertType("generateOTP"));
        (await s.RequestOtpAsync(Mobile)).AssertType("generateOTP");
        Assert.Equal(1, s.OutboxCount());

        var code = s.LastOtp(Mobile);
        var first = (await s.LoginAsync(Mobile, code)).As<ValidateOTPResponse>("validateOTP").data!;
        var replay = (await s.LoginAsync(Mobile, code)).As<ValidateOTPResponse>("validateOTP").data!;
        Assert.Equal("SIGNED_UP", replay.user_status);
        Assert.Equal(first.user_id, replay.user_id);
        (await s.GetAsync("user/profile", first.access_token)).AssertType("currentUser");
        var profile = (await s.GetAsync("user/profile", replay.access_token)).As<UserProfileResponse>("currentUser").data!;
        Assert.Equal(100, profile.gems);

        // The used code is worth nothing on another device.
        (await s.LoginAsync(Mobile, code, device: "device-2")).AssertError(400, "error", "ER11002");
    }

    /// <summary>
    /// Sessions ended by a login elsewhere answer ER11006 rather than ER00001, for the access and
    /// the refresh token alike. The new token is used with its own device id.
    /// </summary>
    [Fact]
    public async Task LoginOnAnotherDeviceEndsTheFirstDevicesSession()
    {
        await using var s = await ServerFixture.StartAsync();
        var first = await s.SignInAsync(Mobile);
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        var second = await s.SignInAsync(Mobile, device: "device-2");

        (await s.GetAsync("user/profile", first.access_token)).AssertError(401, "error", "ER11006");
        (await s.GetAsync("auth/refreshToken", first.refresh_token)).AssertError(401, "error", "ER11006");
        (await s.GetAsync("user/profile", second.access_token, device: "device-2")).AssertType("currentUser");
    }

    /// <summary>
    /// While sign-in is paused, a login gets ER11048 although no code was ever requested, so the
    /// pause is checked before the code. A deactivated account loses its existing tokens at the
    /// next call, which shows that the status is read on each use and not just at sign-in.
    /// </summary>
    [Fact]
    public async Task PausedSignInAndDeactivatedAccountsAreRefused()
    {
        await using (var paused = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:SignInPaused"] = "true" }))
        {
            (await paused.RequestOtpAsync(Mobile)).AssertError(400, "error", "ER11048");
            (await paused.LoginAsync(Mobile, "1234")).AssertError(400, "error", "ER11048");
        }

        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync(Mobile);
        // The status is set straight in the database. The UPDATE needs no WHERE, as this server
        // has a single user.
        await using (var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync())
            await connection.ExecuteAsync("UPDATE users SET status = 'DEACTIVATED'");
        (await s.GetAsync("user/profile", login.access_token)).AssertError(401, "error", "ER11064");
        (await s.GetAsync("auth/refreshToken", login.refresh_token)).AssertError(401, "error", "ER11064");
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        (await s.RequestOtpAsync(Mobile)).AssertError(401, "error", "ER11064");
    }

    /// <summary>
    /// Refresh tokens live two days here. The old session runs out on day 2, when the fresh one
    /// starts. The sweep runs a day and a minute later: the old session has then been expired for
    /// over a day and goes, while the fresh one has almost a day left and stays. The younger code,
    /// issued a day and a minute earlier, is gone too.
    /// </summary>
    [Fact]
    public async Task SpentCredentialsAreSweptAfterADay()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:RefreshTokenLifetime"] = "2.00:00:00" });
        var old = await s.SignInAsync();
        s.Clock.Advance(TimeSpan.FromDays(2));
        var fresh = await s.SignInAsync();
        s.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        // Calls the sweeper directly, after the clock has moved, so the test doesn't depend on
        // when it would run by itself.
        await s.Server.Services.GetRequiredService<Kobrin.Server.Auth.CredentialSweeper>().SweepAsync();

        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM otps"));
        Assert.Equal(1, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions"));
        (await s.GetAsync("auth/refreshToken", old.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("auth/refreshToken", fresh.refresh_token)).AssertType("refreshToken");
    }

    /// <summary>
    /// Turns URL-safe Base64 without padding into the form Convert.FromBase64String accepts, with a
    /// length that is a multiple of four. A 32-byte token has 43 characters: 43 % 4 = 3, so one "="
    /// is added. The outer % 4 turns 4 into 0 when the length already fits.
    /// </summary>
    private static string Pad(string urlBase64)
    {
        var s = urlBase64.Replace('-', '+').Replace('_', '/');
        return s + new string('=', (4 - s.Length % 4) % 4);
    }
}
