/*
 * Follows the app from its first scene to the login or the lobby, against a real server on a fake
 * clock. Each test starts its own FlowRig, optionally with server settings, moves frames on with
 * RunUntil or RunSeconds, and then checks the scene, popups, stored values, sent events and
 * requests. Launching again on the same rig restarts the app over the same client files, which is
 * how the tests cover stored tokens. RunUntil waits for a state to appear; RunSeconds gives an
 * unwanted change time to show itself.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.EndToEnd.Tests.AppFlow;

public sealed class StartUpFlowTests
{
    [Fact]
    public async Task A_first_start_goes_from_the_splash_to_the_login_and_after_the_sms_code_to_the_lobby()
    {
        await using var rig = await FlowRig.StartAsync();
        Assert.Equal(SceneNames.Splash, WhenActive(rig));

        rig.RunUntil(() => rig.Scene == SceneNames.Login);
        Assert.True(rig.EventSent("fb_useridentity_new"));
        Assert.False(rig.EventSent("fb_useridentity_repeat"));

        // The test never enters the code itself: the app gets it from the server's SMS outbox
        // file, whose path the rig gives it.
        rig.LogInThroughTheScreens();

        Assert.NotEmpty(rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        Assert.NotEmpty(rig.Data.Prefs.GetString(Constants.REFRESH_TOKEN));
        Assert.Equal(rig.Data.ACCESS_TOKEN, rig.Data.Prefs.GetString(Constants.ACCESS_TOKEN_KEY));
        Assert.True(rig.Data.isNewUser);
        foreach (var name in new[] { "fb_login_otp_auto_enter", "fb_login_otp_verify_status", "fb_signup_success" })
            Assert.True(rig.EventSent(name), name);
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
    }

    [Fact]
    public async Task A_start_with_a_stored_token_asks_for_the_profile_the_lobby_and_the_registration_key_in_that_order()
    {
        await using var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();

        // The tokens survive in the client folder, but the rig clears its events and starts a new
        // request list, so the checks below see only this second start.
        rig.Launch();
        // The lobby can open before the profile's reply is handled: they are separate requests.
        rig.RunUntil(() => rig.Scene == SceneNames.Lobby && rig.Data.playersData is not null);

        // Health requests are left out because they could fall between the three whose order
        // matters.
        var sent = rig.Requests.Sent.Where(r => !r.Contains("health", StringComparison.Ordinal)).ToList();
        // SkipWhile stops at the splash request, Skip(1) drops it, and Take(3) keeps the next
        // three.
        var afterSplash = sent.SkipWhile(r => r != "POST /backbone/api/v1/splash").Skip(1).Take(3).ToList();
        Assert.Equal(["GET /backbone/api/v1/user/profile", "GET /backbone/api/v1/ludo/lobby", "POST /backbone/api/v1/user/firebase-registration-key"], afterSplash);
        Assert.True(rig.EventSent("fb_useridentity_repeat"));
        // With no auth request sent, the lobby was reached on the stored token and not through a
        // new login.
        Assert.DoesNotContain(sent, r => r.Contains("auth/", StringComparison.Ordinal));
        Assert.Equal(FlowRig.Number, rig.Data.playersData?.unMaskedMobileNumber);
    }

    [Fact]
    public async Task An_update_refused_by_the_server_keeps_the_force_update_popup_and_goes_nowhere()
    {
        // The rig's app reports version 1.0.0, far below this minimum, so the server refuses it.
        await using var rig = await FlowRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:MinClientVersion"] = "99.0.0" });
        rig.RunUntil(() => rig.PopupsNamed("UpdateAvailable") == 1);

        // Twelve seconds of frames, then the back key and one second more: neither waiting nor
        // going back may close the popup or leave the splash.
        rig.RunSeconds(12);
        rig.Host.PressBack();
        rig.RunSeconds(1);

        Assert.Equal(SceneNames.Splash, rig.Scene);
        Assert.Equal(1, rig.PopupsNamed("UpdateAvailable"));
        Assert.True(rig.EventSent("fb_splashscreen_forceupdate_load"));
        var button = rig.Popups!.getCurrentPopup()!.FindDeep("UpdateButton")!;
        rig.Host.Tap(button);
        // The rig's opener records the address instead of starting a browser.
        Assert.Equal(["https://download.kobrin.example/"], rig.Opened);
        Assert.True(rig.EventSent("fb_splashscreen_forceupdate_clk"));
    }

    [Fact]
    public async Task A_login_on_another_device_sends_this_one_to_the_login_with_the_new_device_warning_once()
    {
        await using var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();
        // Signs in the same number as another device straight over HTTP, so the token stored by
        // this app no longer holds when it starts again.
        await rig.LogInElsewhereAsync("device-b");

        rig.Launch();
        rig.RunUntil(() => rig.Scene == SceneNames.Login && rig.PopupsNamed("NewDeviceSignUpWarning") > 0);
        // The wait above ends at the first warning; three more seconds let a second one appear,
        // which the count of 1 would catch.
        rig.RunSeconds(3);

        Assert.Equal(SceneNames.Login, rig.Scene);
        Assert.Equal(1, rig.PopupsNamed("NewDeviceSignUpWarning"));
        Assert.Equal("", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        // The new device mark must be back to 0 once the warning is up, or a later start could
        // show it again.
        Assert.Equal(0, rig.Data.Prefs.GetInt(StoreKeys.NewDeviceLogin));

        rig.Host.Tap(rig.Popups!.getCurrentPopup()!.FindDeep("OkayButton")!);
        Assert.Equal(0, rig.PopupsNamed("NewDeviceSignUpWarning"));
    }

    [Fact]
    public async Task A_login_elsewhere_noticed_in_the_lobby_leads_to_the_login_with_the_warning_once()
    {
        await using var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();
        await rig.LogInElsewhereAsync("device-b");

        // Two requests go out together, so two refusals can come back; they must still lead to one
        // warning.
        rig.App.RestApi.GetUserDetails();
        rig.App.RestApi.GetLobbyTournaments();
        rig.RunUntil(() => rig.Scene == SceneNames.Login && rig.PopupsNamed("NewDeviceSignUpWarning") > 0);
        rig.RunSeconds(3);

        Assert.Equal(1, rig.PopupsNamed("NewDeviceSignUpWarning"));
        Assert.Equal("", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
    }

    [Fact]
    public async Task Paused_sign_ins_are_explained_in_a_popup_and_on_the_number_panel()
    {
        await using var rig = await FlowRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:SignInPaused"] = "true" });
        rig.RunUntil(() => rig.Host.Scenes.Active is LoginScene);
        var login = ((LoginScene)rig.Host.Scenes.Active!).Screen;
        // The number is typed here because LogInThroughTheScreens goes on to wait for the code
        // panel and the lobby, which a paused sign-in does not reach.
        foreach (var digit in FlowRig.Number)
            rig.Host.Tap(login.Pad.FindDeep("Key_" + digit)!);
        rig.Host.Tap(login.ageToggle);
        rig.Host.Tap(login.continueButton);

        rig.RunUntil(() => rig.PopupsNamed("SigninPause") == 1);
        // The loading popup must be gone too, or it would still cover the number panel.
        Assert.Equal(0, rig.PopupsNamed("PR_Loading"));
        Assert.True(login.mobilePanel.Active);
        Assert.StartsWith("Sign-in paused", login.mobileWarning.Text, StringComparison.Ordinal);
        Assert.True(rig.EventSent("fb_login_paused_popup_load"));

        rig.Host.Tap(rig.Popups!.getCurrentPopup()!.FindDeep("OkayButton")!);
        Assert.Equal(0, rig.PopupsNamed("SigninPause"));
        Assert.True(rig.EventSent("fb_login_paused_popup_okay_clk"));
    }

    /// <summary>
    /// The rig reports an empty name until a scene is active, so this waits for a name before
    /// returning it.
    /// </summary>
    private static string WhenActive(FlowRig rig)
    {
        rig.RunUntil(() => rig.Scene.Length > 0);
        return rig.Scene;
    }
}
