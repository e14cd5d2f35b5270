/*
 * Checks that logging out ends exactly one session, whatever state its access token is in. Each
 * test signs in, posts to the logout endpoint, and then tries the tokens again to see which still
 * work. Access and refresh token belong to one session and must fail together.
 */
using Kobrin.Protocol.Session;

namespace Kobrin.Server.Tests;

public sealed class LogoutTests
{
    [Fact]
    public async Task LogoutEndsBothTokensAtOnceAndOnlyThatSession()
    {
        await using var s = await ServerFixture.StartAsync();
        // Both sign-ins use the fixture's defaults, so one player holds two sessions, and the
        // first must outlive the second's logout.
        var other = await s.SignInAsync();
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        var login = await s.SignInAsync();

        var reply = (await s.PostAsync("auth/logout", "", login.access_token)).As<LogoutResponse>("logout");
        Assert.False(string.IsNullOrEmpty(reply.data!.message));

        (await s.GetAsync("user/profile", login.access_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("auth/refreshToken", login.refresh_token)).AssertError(401, "error", "ER00001");
        (await s.PostAsync("auth/logout", "", login.access_token)).AssertError(401, "error", "ER00001");
        (await s.GetAsync("user/profile", other.access_token)).AssertType("currentUser");
    }

    [Fact]
    public async Task AnExpiredAccessTokenStillEndsItsSession()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        // Two hours must exceed the access token's lifetime, or this test would only repeat an
        // ordinary logout.
        s.Clock.Advance(TimeSpan.FromHours(2));

        (await s.PostAsync("auth/logout", "", login.access_token)).AssertType("logout");
        (await s.GetAsync("auth/refreshToken", login.refresh_token)).AssertError(401, "error", "ER00001");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task LogoutWithoutAKnownTokenIsRefused(string? token)
    {
        await using var s = await ServerFixture.StartAsync();
        // This session stays open throughout, to show that a refused logout, even one with its own
        // token but a wrong key, ends nothing.
        var login = await s.SignInAsync();
        (await s.PostAsync("auth/logout", "", token)).AssertError(401, "error", "ER00001");
        (await s.PostAsync("auth/logout", "", login.access_token, apiKey: "wrong")).AssertError(401, "error", "ER10401");
        (await s.GetAsync("user/profile", login.access_token)).AssertType("currentUser");
    }
}
