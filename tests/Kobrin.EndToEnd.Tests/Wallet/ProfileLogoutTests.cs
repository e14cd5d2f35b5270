/*
 * Logs a player in, logs out from the profile popup and checks that the session is gone from the
 * store, from memory and on the server. The tokens are copied before the logout, because the app
 * wipes its own and the server must be asked about the old ones. A second launch then has to stop
 * at the login screen.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.AppFlow;
using Kobrin.Protocol;

namespace Kobrin.EndToEnd.Tests.Wallet;

public sealed class ProfileLogoutTests
{
    [Fact]
    public async Task Logout_from_the_profile_ends_both_tokens_on_the_server_and_leaves_none_in_the_store_or_in_memory()
    {
        await using var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();
        rig.RunUntil(() => rig.Data.playersData is not null);
        var access = rig.Data.ACCESS_TOKEN;
        var refresh = rig.Data.Prefs.GetString(Constants.REFRESH_TOKEN);
        // Sets state beyond the tokens, so that the logout has something more to clear.
        rig.Data.Prefs.SetInt(StoreKeys.FreeLevel(2), 1);
        rig.Data.superCashUnlocked = true;

        rig.Host.Tap(((LobbyScene)rig.Host.Scenes.Active!).lobbyHUD.menuButton);
        var menu = Assert.IsType<UserProfile>(rig.Popups!.getCurrentPopup());
        rig.Host.Tap(menu.profileButton);
        var profile = Assert.IsType<PlayerGameProfile>(rig.Popups.getCurrentPopup());
        Assert.Equal(rig.Data.playersData!.mobileNumber, profile.mobileNumber.Text);
        Assert.NotEmpty(profile.mobileNumber.Text);
        rig.Host.Tap(profile.logoutButton);
        // The scene change and the request may come in either order, so both are awaited; the
        // extra second would bring out a late write of a token.
        rig.RunUntil(() => rig.Scene == SceneNames.Login && rig.Requests.Sent.Contains("POST /backbone/api/v1/auth/logout"));
        rig.RunSeconds(1);

        // The launch count is the one listed key exempt from this check, and it must read 1
        // afterwards.
        foreach (var key in PlayerGameProfile.LogoutKeys.Where(k => k != StoreKeys.AppLaunchCount))
            Assert.False(rig.Data.Prefs.HasKey(key), key);
        Assert.Equal(1, rig.Data.Prefs.GetInt(StoreKeys.AppLaunchCount));
        Assert.Equal("", rig.Data.ACCESS_TOKEN);
        Assert.Equal("", rig.Data.REFRESH_TOKEN);
        Assert.Null(rig.Data.playersData);
        Assert.False(rig.Data.superCashUnlocked);
        Assert.True(rig.EventSent("fb_userprofile_logout_button_clk"));

        using var http = new HttpClient { BaseAddress = rig.Server.BaseUrl };
        http.DefaultRequestHeaders.Add("X-API-KEY", rig.Server.ApiKey);
        http.DefaultRequestHeaders.Add("Device-ID", "device-a");
        foreach (var (path, token) in new[] { ("user/profile", access), ("auth/refreshToken", refresh) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // Skips the header format check, so the token goes out just as the app held it.
            request.Headers.TryAddWithoutValidation("Authorization", token);
            using var reply = await http.SendAsync(request);
            // Assert.True carries a message, so a failure shows the path, the status and the
            // reply's text.
            Assert.True(401 == (int)reply.StatusCode, path + " " + (int)reply.StatusCode + " " + await reply.Content.ReadAsStringAsync());
            Assert.Contains("ER00001", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // A start after the logout finds nothing to sign in with: it stops at the login screen.
        rig.Launch();
        rig.RunUntil(() => rig.Scene == SceneNames.Login && rig.Host.Scenes.Active is LoginScene);
        // Gives a sign-in that should not happen time to show itself.
        rig.RunSeconds(1);
        Assert.Equal("", rig.Data.ACCESS_TOKEN);
    }
}
