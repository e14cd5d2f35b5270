/*
 * Drives the login screen as a player would, by tapping its number pad and buttons, against a
 * scripted server and a text file that plays the part of the SMS inbox. InitializeAsync starts the
 * app and opens the login scene; RequestOtp then takes a test from the number panel to the code
 * panel. Two kinds of waiting are mixed: Host.Run calls advance the simulated clock for timers and
 * inbox reading, while rig.Pump waits in real time for HTTP replies. Results are read from the
 * screen, stored preferences, sent events and recorded requests.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Tests.Scenes;

public sealed class LoginScreenTests : IAsyncLifetime
{
    private const string Number = "9876543210";
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-login-").FullName;
    private AppRig rig = null!;
    /// <summary>
    /// The server handler reads this and the status at the time of each login request, so a test
    /// can change them at any point before it submits.
    /// </summary>
    private string loginReply = """{"type":"validateOTP","data":{"user_status":"SIGNED_UP","access_token":"acc-1","refresh_token":"ref-1","user_id":7}}""";
    private int loginStatus = 200;

    private string Outbox => Path.Combine(folder, "sms-outbox.jsonl");
    /// <summary>
    /// Looked up on each use because loading the login scene again replaces the screen. The cast
    /// throws if another kind of scene is active.
    /// </summary>
    private PlayerLoginHandler Screen => ((LoginScene)rig.Host.Scenes.Active!).Screen;

    public async Task InitializeAsync()
    {
        rig = await AppRig.StartAsync(smsOutbox: Outbox);
        // Set before the network starts, so no early request goes unanswered. Paths not listed
        // here get a 404 with an empty body.
        rig.Server.Reply = (path, _) => Task.FromResult(path switch
        {
            "auth/generateOTP" => (200, """{"type":"generateOTP","data":{"message":"sent"}}"""),
            "auth/login" => (loginStatus, loginReply),
            _ => (404, ""),
        });
        rig.Data.termsandCondLink = "https://kobrin.example/terms";
        // Deliberately not a web address: the link test needs one that must be refused.
        rig.Data.privacyLink = "file:///etc/passwd";
        rig.App.Network.Start();
        rig.App.Errors.Register();
        rig.Host.Scenes.Register(SceneNames.Login, () => new LoginScene(rig.App));
        rig.Host.LoadScene(SceneNames.Login);
    }

    public async Task DisposeAsync()
    {
        // The app is shut down before its folder goes, since it reads the outbox there.
        await rig.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Nine_digits_keep_continue_disabled_and_forcing_it_warns_and_clears_the_field()
    {
        Type(Number[..9]);
        Assert.False(Screen.continueButton.Interactable);

        // Called directly because the button is disabled and a tap would not exercise the
        // handler's own length check.
        Screen.OnContinue();

        Assert.Equal(PlayerLoginHandler.ProperNumberText, Screen.mobileWarning.Text);
        Assert.Equal("", Screen.numberField.Text);
        Assert.Empty(rig.Server.RequestsTo("auth/generateOTP"));
    }

    [Fact]
    public void Without_the_age_confirmation_nothing_is_sent()
    {
        Type(Number);
        Assert.True(Screen.continueButton.Interactable);
        // Ten digits enable the button even with the age box unticked, so the age check happens on
        // the tap and not through the button state.
        rig.Host.Tap(Screen.continueButton);
        rig.Host.RunFrames(5);

        Assert.Equal(PlayerLoginHandler.ConfirmAgeText, Screen.mobileWarning.Text);
        Assert.Empty(rig.Server.RequestsTo("auth/generateOTP"));
        Assert.True(Screen.ageHint.Active);
    }

    [Fact]
    public void An_sms_code_is_filled_in_and_submitted_and_the_tokens_are_kept()
    {
        RequestOtp();
        // The country code is added for display and must also be in the outbox recipient, while
        // the number field holds just the ten digits.
        Assert.Equal("+91 " + Number, Screen.otpInfoText.Text);
        Assert.Contains("fb_login_otppage_load", rig.EventNames);

        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"4321 is your Kobrin code","sent_at":"now"}""" + "\n");
        // Reading the outbox takes frame time; the login request's way to the server takes real time.
        rig.Host.RunUntil(() => rig.EventNames.Contains("fb_login_otp_auto_enter"), maxSeconds: 2);
        rig.Pump(() => rig.Server.RequestsTo("auth/login").Any());
        rig.Pump(() => rig.Data.ACCESS_TOKEN == "acc-1");

        var body = rig.Server.RequestsTo("auth/login").Single().Body;
        Assert.Contains("\"4321\"", body);
        Assert.Contains(Number, body);
        // One access token is stored under two keys, and both must be written.
        Assert.Equal("acc-1", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        Assert.Equal("acc-1", rig.Data.Prefs.GetString(Constants.ACCESS_TOKEN_KEY));
        Assert.Equal("ref-1", rig.Data.Prefs.GetString(Constants.REFRESH_TOKEN));
        Assert.Equal(7, rig.Data.Prefs.GetInt(StoreKeys.UserId));
        // The SIGNED_UP status in the reply is what marks a new user and selects the signup event
        // in place of the login one.
        Assert.True(rig.Data.isNewUser);
        Assert.Contains("fb_login_otp_auto_enter", rig.EventNames);
        Assert.Contains("fb_signup_success", rig.EventNames);
        Assert.DoesNotContain("fb_login_success", rig.EventNames);
        // Waiting for this follow-up request lets the work after login run before the popups are
        // counted.
        rig.Pump(() => rig.Server.RequestsTo("user/firebase-registration-key").Any());
        Assert.Equal(0, rig.App.Popups!.getPopupCount());
    }

    [Fact]
    public void The_code_length_of_the_splash_reply_sets_the_boxes_and_the_code_read_from_the_sms()
    {
        // Hands the splash reply straight to the session. The screen picks the new length up on a
        // later frame, hence the wait below.
        rig.App.Session.OnSplash(new SplashResponse { type = "splash", data = new SplashResponseData { app_config = new AppConfig { otp_length = 6 } } });
        rig.Host.RunUntil(() => Screen.OtpLength == 6, maxSeconds: 5);
        Assert.Equal(6, Screen.FindDeep<OtpBoxes>()!.Digits);
        Assert.Equal(6, Screen.otpField.MaxLength);

        RequestOtp();
        // All six digits must be read: a reader still set to four would submit a shorter code.
        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"654321 is your Kobrin code","sent_at":"now"}""" + "\n");
        rig.Host.RunUntil(() => rig.EventNames.Contains("fb_login_otp_auto_enter"), maxSeconds: 2);
        rig.Pump(() => rig.Server.RequestsTo("auth/login").Any());
        Assert.Contains("\"654321\"", rig.Server.RequestsTo("auth/login").Single().Body);
    }

    [Fact]
    public void A_reply_without_tokens_signs_nobody_in()
    {
        // The status is a success with HTTP 200, but there is no token in it, so the screen has to
        // treat it as a failed login.
        loginReply = """{"type":"validateOTP","data":{"user_status":"SIGNED_UP"}}""";
        RequestOtp();
        TypeOtp("1234");
        rig.Host.Tap(Screen.submitButton);
        rig.Pump(() => Screen.otpWarning.Text == PlayerLoginHandler.LoginFailedText);

        Assert.Equal("", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        Assert.Empty(rig.Server.RequestsTo("user/profile"));
    }

    [Fact]
    public void The_resend_button_comes_after_thirty_seconds_and_asks_again()
    {
        RequestOtp();
        Assert.False(Screen.resendButton.Active);
        // 29.5 seconds is just short of the wait and the next second takes it to 30.5, which
        // brackets the 30-second limit.
        rig.Host.RunSeconds(29.5);
        Assert.False(Screen.resendButton.Active);
        rig.Host.RunSeconds(1);
        Assert.True(Screen.resendButton.Active);

        rig.Host.Tap(Screen.resendButton);
        // The first of the two requests came from RequestOtp.
        rig.Pump(() => rig.Server.RequestsTo("auth/generateOTP").Count() == 2);
        Assert.False(Screen.resendButton.Active);
        Assert.Contains("fb_login_otp_resend", rig.EventNames);
    }

    [Fact]
    public void A_wrong_code_shows_the_server_text_on_the_otp_panel_and_an_expired_one_offers_a_resend()
    {
        loginStatus = 400;
        loginReply = """{"type":"error","error":{"code":"ER11001","message":"OTP doesn't match. Please try again."}}""";
        RequestOtp();
        TypeOtp("1111");
        rig.Host.Tap(Screen.submitButton);
        rig.Pump(() => Screen.otpWarning.Text == "OTP doesn't match. Please try again.");
        Assert.Contains("fb_login_otp_invalid", rig.EventNames);
        Assert.True(Screen.otpPanel.Active);

        loginReply = """{"type":"error","error":{"code":"ER11002","message":"OTP expired."}}""";
        // Submits again without retyping, so the code stays in place after a rejection. Pump
        // leaves the clock still, so the resend button below appears because of the expiry reply
        // and not the 30-second timer.
        rig.Host.Tap(Screen.submitButton);
        rig.Pump(() => Screen.otpWarning.Text == "OTP expired.");
        Assert.True(Screen.resendButton.Active);
        Assert.Contains("fb_login_otp_expired", rig.EventNames);
    }

    [Fact]
    public void Back_returns_to_an_empty_number_panel_and_a_late_code_is_not_typed_in()
    {
        RequestOtp();
        rig.Host.Tap(Screen.backButton);
        // The message arrives after the player has left the code panel, and the following second
        // gives the inbox reader time to see it if it were still listening.
        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"4321 is your Kobrin code"}""" + "\n");
        rig.Host.RunSeconds(1);

        Assert.True(Screen.mobilePanel.Active);
        Assert.Equal("", Screen.numberField.Text);
        Assert.Equal("", Screen.otpField.Text);
        Assert.False(Screen.continueButton.Interactable);
        Assert.Empty(rig.Server.RequestsTo("auth/login"));
    }

    [Fact]
    public void Only_web_links_are_opened_from_the_terms_and_privacy_buttons()
    {
        rig.Host.Tap(Screen.termsButton);
        rig.Host.Tap(Screen.privacyButton);

        Assert.Equal(["https://kobrin.example/terms"], rig.Urls.Opened);
        // The event counts taps, so the refused link is counted as well.
        Assert.Equal(2, rig.EventNames.Count(n => n == "fb_login_tnc_privacynpolicy_cta_clk"));
    }

    [Fact]
    public void Going_to_the_background_takes_the_focus_from_the_field()
    {
        rig.Host.Tap(Screen.numberField);
        Assert.True(Screen.numberField.IsFocused);

        rig.Host.Pause();
        rig.Host.Resume();

        Assert.False(Screen.numberField.IsFocused);
        Assert.True(Screen.isFocusFirsttime);
    }

    [Theory]
    [InlineData(StoreKeys.NewDeviceLogin, "PR_NewDeviceSignUpWarning", null)]
    [InlineData(StoreKeys.UserDeactivated, "PR_UserDeactivated", "fb_login_user_deactivate_popup_load")]
    public void The_reason_for_a_sign_out_is_shown_once_when_the_login_opens(string flag, string popup, string? loadEvent)
    {
        rig.Data.Prefs.SetInt(flag, 1);
        // The scene opened during setup ran before the flag was set, so the login has to be loaded
        // again to notice it.
        rig.Host.LoadScene(SceneNames.Login);
        Assert.NotNull(rig.App.Popups!.checkPopupExistInStack(popup));
        Assert.Equal(0, rig.Data.Prefs.GetInt(flag));
        if (loadEvent is not null)
            Assert.Contains(loadEvent, rig.EventNames);

        // The popup is dismissed first, so a count of zero after the reload shows that the cleared
        // flag did not raise it again.
        rig.Host.Tap(rig.App.Popups.getCurrentPopup()!.FindDeep("OkayButton")!);
        rig.Host.LoadScene(SceneNames.Login);
        Assert.Equal(0, rig.App.Popups!.getPopupCount());
    }

    /// <summary>
    /// Goes through the on-screen pad, so digits land in whichever field the pad currently targets.
    /// </summary>
    private void Type(string digits)
    {
        foreach (var digit in digits)
            rig.Host.Tap(Screen.Pad.FindDeep("Key_" + digit)!);
    }

    private void TypeOtp(string digits)
    {
        // Guards against digits going into the number field, which would make a later failure hard
        // to understand.
        Assert.Same(Screen.otpField, Screen.Pad.Target);
        Type(digits);
    }

    /// <summary>
    /// Expects a fresh number panel with the age box unticked, because the tap on it is a toggle
    /// and would clear an existing tick. Returns once the reply has opened the code panel.
    /// </summary>
    private void RequestOtp()
    {
        Type(Number);
        rig.Host.Tap(Screen.ageToggle);
        rig.Host.Tap(Screen.continueButton);
        // The loading popup must be up straight after the tap, before any reply is handled, and
        // gone once the code panel shows.
        Assert.Equal(1, rig.App.Popups!.checkPopupExistInStack(PopupNames.Loading) is null ? 0 : 1);
        rig.Pump(() => Screen.otpPanel.Active);
        Assert.Null(rig.App.Popups!.checkPopupExistInStack(PopupNames.Loading));
    }
}
