/*
 * Runs sign-in on one sheet that shows either the number panel or the OTP panel. Open registers
 * for server replies, errors and pauses, and CloseScreen undoes that. OnContinue sends the number;
 * the reply reaches OnGenerateOTP, which switches panels, starts the resend countdown and listens
 * for the SMS. OnSubmit, from the button or from a received SMS, sends the code, and OnValidateOTP
 * stores the tokens and closes the screen. Requests leave through app.RestApi, but their answers
 * come back through app.Socket callbacks or app.OnErrorMessage, so no click handler sees its own
 * result.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Scenes;

/// <summary>
/// Sign-in with an Indian mobile number and a one-time password: the number panel, then the OTP panel with its
/// resend countdown. A number pad types into the visible panel's field, as the phone's keyboard would.
/// </summary>
public sealed class PlayerLoginHandler : Node, MyTimerCallback, IntermediateTimeCallback
{
    public const int NumberLength = 10;
    /// <summary>
    /// The timer takes this in milliseconds, while the slider is given it divided by 1000: 30 for
    /// 30_000.
    /// </summary>
    public const long ResendMilliseconds = 30_000;
    public const string CountryPrefix = "+91 ";

    /// <summary>
    /// Filled on the first read, which happens in the constructor. From then on the input limit,
    /// the boxes, the SMS pattern and the length checks share one value, even if
    /// app.Data.otp_length changes later.
    /// </summary>
    private int? otpLength;

    /// <summary>Digits of a code, as the server's splash reply gave them when the screen was made.</summary>
    public int OtpLength => otpLength ??= app.Data.otp_length;

    /// <summary>The code in an SMS: exactly <see cref="OtpLength"/> digits.</summary>
    public string OtpPattern => "([0-9]{" + OtpLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + "})";
    /// <summary>
    /// Compared exactly with the reply's user_status; any other value, null included, counts as a
    /// returning player.
    /// </summary>
    public const string NewUserStatus = "SIGNED_UP";

    public const string ProperNumberText = "Enter proper mobile number";
    public const string ConfirmAgeText = "Please confirm the age limit below";
    public const string OtpMismatchText = "OTP doesnt match";
    public const string LoginFailedText = "Login failed, please try again";

    /// <summary>
    /// Side is the left margin of the sheet's contents: 40 on both sides of a 460 wide row fills
    /// the 540 wide sheet.
    /// </summary>
    private const float SheetTop = 300, Side = 40;

    private readonly KobrinApp app;
    private readonly NumberPad pad;
    private bool open;

    public PlayerLoginHandler(KobrinApp app) : base("PlayerLoginHandler")
    {
        this.app = app;
        FillParent = true;
        Add(Ui.Text("Title", "KOBRIN", 72, Ui.Gold).At(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(480, 90)));
        Add(Ui.Text("Tagline", "Skill meets the ludo board", 26, new Color(220, 210, 245)).At(new Vector2(0.5f, 0), new Vector2(0, 185), new Vector2(480, 40)));
        var sheet = Add(new ImageNode("Sheet") { Color = Color.White, CornerRadius = 44 });
        sheet.Anchor = new Vector2(0, 1);
        sheet.Pivot = new Vector2(0, 1);
        // The sheet hangs 44 below its parent's bottom edge, as much as its corner radius, so only
        // the top corners look rounded. Its height is 1170 - 300 + 44 = 914, which puts the top
        // edge at 300 when the parent is 1170 high.
        sheet.Position = new Vector2(0, 44);
        sheet.Size = new Vector2(540, 1170 - SheetTop + 44);

        mobilePanel = sheet.Add(new Node("MobilePanel") { FillParent = true });
        mobilePanel.Add(Ui.Text("Heading", "Welcome!", 38, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 32), new Vector2(460, 50)));
        mobilePanel.Add(Ui.Text("Subheading", "Log in or sign up with your mobile number", 22, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 82), new Vector2(460, 32)));
        var prefix = mobilePanel.Add(new ImageNode("Prefix") { Color = Ui.Paper, CornerRadius = 18 }.At(Vector2.Zero, new Vector2(Side, 128), new Vector2(96, 76)));
        prefix.Add(Ui.Text("PrefixText", "+91", 30, Ui.Ink)).FillParent = true;
        numberField = mobilePanel.Add(new InputField("NumberField")
        {
            Numeric = true,
            MaxLength = NumberLength,
            Placeholder = "Mobile number",
            FontSize = 32,
            TextPadding = 20,
            Color = Ui.Paper,
            CornerRadius = 18,
            TextColor = Ui.Ink,
        }.At(Vector2.Zero, new Vector2(Side + 110, 128), new Vector2(350, 76)));
        mobileWarning = mobilePanel.Add(Ui.Text("MobileWarning", "", 20, Ui.Warning, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 208), new Vector2(460, 30)));
        // Drawn behind the box: a gold ring that asks for the tick while the age is not confirmed.
        ageHint = mobilePanel.Add(new ImageNode("AgeHint") { Color = Ui.Gold, CornerRadius = 12 }.At(Vector2.Zero, new Vector2(Side - 5, 243), new Vector2(50, 50)));
        ageToggle = mobilePanel.Add(new Toggle("AgeToggle") { Color = Ui.Paper, CornerRadius = 8, CheckColor = Ui.Green }.At(Vector2.Zero, new Vector2(Side, 248), new Vector2(40, 40)));
        mobilePanel.Add(Ui.Text("AgeText", "I confirm that I am 18 years or older", 22, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side + 56, 248), new Vector2(404, 40)));
        continueButton = mobilePanel.Add(Ui.Primary("ContinueButton", "CONTINUE").At(Vector2.Zero, new Vector2(Side, 306), new Vector2(460, 80)));
        mobilePanel.Add(Ui.Text("TermsText", "By continuing you agree to our", 20, Ui.Muted).At(Vector2.Zero, new Vector2(Side, 398), new Vector2(460, 28)));
        termsButton = mobilePanel.Add(Ui.LinkButton("TermsButton", "Terms & Conditions").At(Vector2.Zero, new Vector2(Side + 10, 424), new Vector2(220, 36)));
        privacyButton = mobilePanel.Add(Ui.LinkButton("PrivacyButton", "Privacy Policy").At(Vector2.Zero, new Vector2(Side + 250, 424), new Vector2(200, 36)));

        // Starts hidden, so the number panel is the one in view; after that ShowPanel keeps
        // exactly one of the two active.
        otpPanel = sheet.Add(new Node("OtpPanel") { FillParent = true, Active = false });
        backButton = otpPanel.Add(new Button("BackButton", "←") { Color = Ui.Paper, CornerRadius = 24 }.At(Vector2.Zero, new Vector2(Side, 36), new Vector2(56, 56)));
        backButton.Label!.FontSize = 30;
        backButton.Label.Color = Ui.Ink;
        otpPanel.Add(Ui.Text("Heading", "Verify your number", 36, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side + 72, 40), new Vector2(380, 50)));
        otpPanel.Add(Ui.Text("SentTo", $"Enter the {OtpLength}-digit code sent to", 22, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 104), new Vector2(460, 30)));
        otpInfoText = otpPanel.Add(Ui.Text("OtpInfo", "", 24, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 136), new Vector2(300, 34)));
        changeButton = otpPanel.Add(Ui.LinkButton("ChangeButton", "Change").At(Vector2.Zero, new Vector2(Side + 330, 134), new Vector2(110, 36)));
        // Takes the input but paints nothing visible, since its colours are transparent. OtpBoxes
        // reads this field's text and draws the digits over the same rectangle, so the position
        // and size of the two must change together.
        otpField = otpPanel.Add(new InputField("OtpField")
        {
            Numeric = true,
            MaxLength = OtpLength,
            Color = Color.Transparent,
            TextColor = Color.Transparent,
            PlaceholderColor = Color.Transparent,
        }.At(Vector2.Zero, new Vector2(Side, 186), new Vector2(460, 90)));
        otpPanel.Add(new OtpBoxes(otpField, OtpLength).At(Vector2.Zero, new Vector2(Side, 186), new Vector2(460, 90)));
        otpWarning = otpPanel.Add(Ui.Text("OtpWarning", "", 20, Ui.Warning, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 284), new Vector2(460, 30)));
        waitingText = otpPanel.Add(Ui.Text("WaitingText", "Resend code in", 20, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 320), new Vector2(200, 30)));
        counterText = otpPanel.Add(Ui.Text("CounterText", "", 20, Ui.Violet, TextAlign.Left).At(Vector2.Zero, new Vector2(Side + 150, 320), new Vector2(90, 30)));
        timerSlider = otpPanel.Add(Ui.Countdown("TimerSlider", ResendMilliseconds / 1000f).At(Vector2.Zero, new Vector2(Side + 250, 332), new Vector2(210, 8)));
        resendButton = otpPanel.Add(Ui.LinkButton("ResendButton", "Resend OTP").At(Vector2.Zero, new Vector2(Side, 316), new Vector2(160, 36)));
        submitButton = otpPanel.Add(Ui.Primary("SubmitButton", "VERIFY").At(Vector2.Zero, new Vector2(Side, 356), new Vector2(460, 80)));

        // The -44 takes back the part of the sheet that hangs below the parent and the -36 leaves
        // a margin. The height is 4 * 74 + 3 * 12 = 332, four rows of keys with three gaps.
        pad = sheet.Add(new NumberPad().At(new Vector2(0, 1), new Vector2(Side, -44 - 36), new Vector2(460, 4 * NumberPad.KeyHeight + 3 * NumberPad.Gap)));
        resendTimer = Add(new TimeTicker("ResendTimer") { txt_time = counterText });
        resendTimer.setTime(ResendMilliseconds);
        // The ticker reports back to this screen through timerEnded and intermediateTime.
        resendTimer.setNoHours(true);
        resendTimer.SetUpdateTimerOnResume(true);
        resendTimer.setMyTimerCallback(this, "Resend");
        resendTimer.SetIntermediateCallback(this);

        // These handlers sit on the screen's own controls and are attached once, here.
        // Registrations on objects that outlive the screen belong in Open, with their counterpart
        // in CloseScreen.
        numberField.OnValueChanged += OnNumberChanged;
        otpField.OnValueChanged += OnOtpChanged;
        continueButton.OnClick += OnContinue;
        submitButton.OnClick += OnSubmit;
        resendButton.OnClick += OnResend;
        backButton.OnClick += OnBack;
        changeButton.OnClick += OnBack;
        ageToggle.OnValueChanged += OnAgeToggle;
        // The link is read from app.Data at the click, not now, so a value that arrives after
        // construction is still used.
        termsButton.OnClick += () => OpenLink(app.Data.termsandCondLink);
        privacyButton.OnClick += () => OpenLink(app.Data.privacyLink);
        // The pad starts on the number field to match the panel in view; ShowPanel moves it from
        // here on.
        pad.Target = numberField;
    }

    public readonly Node mobilePanel;
    public readonly Node otpPanel;
    public readonly InputField numberField;
    public readonly InputField otpField;
    public readonly Label mobileWarning;
    public readonly Label otpWarning;
    public readonly Button continueButton;
    public readonly Button submitButton;
    public readonly Button backButton;
    public readonly Button changeButton;
    public readonly Button resendButton;
    public readonly Button termsButton;
    public readonly Button privacyButton;
    public readonly Toggle ageToggle;
    public readonly ImageNode ageHint;
    public readonly TimeTicker resendTimer;
    public readonly Label counterText;
    public readonly Label waitingText;
    public readonly Slider timerSlider;
    public readonly Label otpInfoText;

    /// <summary>The number for which the last OTP was requested.</summary>
    public string resendPhoneNo = "";

    /// <summary>The phone-number hint was already asked for.</summary>
    public bool isFocusFirsttime;

    public NumberPad Pad => pad;

    /// <summary>
    /// Puts the controls in their starting state, registers the handlers, then shows notices left
    /// by an earlier session. Call CloseScreen before opening again: a second += would make
    /// OnErrorMessage and OnPaused run twice per event.
    /// </summary>
    public void Open()
    {
        ClearWarning(mobileWarning);
        ClearWarning(otpWarning);
        continueButton.Interactable = false;
        submitButton.Interactable = false;
        resendButton.Active = false;
        resendButton.Interactable = false;
        counterText.Active = false;
        timerSlider.Active = false;
        timerSlider.Value = ResendMilliseconds / 1000f;
        // The toggle is not reset here, so the ring is set from its current state.
        ageHint.Active = !ageToggle.IsOn;

        var stored = app.Data.Prefs.GetString(Constants.ACCESS_TOKEN_KEY);
        // An empty stored value is skipped, which leaves any token already held in app.Data as it
        // is.
        if (stored.Length > 0)
            app.Data.ACCESS_TOKEN = stored;
        app.Socket.RegisterMessageCallback<GenerateOTPResponse>(Constants.SERVER_GENERATE_OTP, OnGenerateOTP);
        app.Socket.RegisterMessageCallback<ValidateOTPResponse>(Constants.SERVER_GENERATE_VALIDATEOTP, OnValidateOTP);
        app.OnErrorMessage += OnErrorMessage;
        app.Host.Paused += OnPaused;
        open = true;
        app.Track("fb_login_load");

        var popups = app.Popups;
        if (app.Data.Prefs.GetInt(StoreKeys.NewDeviceLogin) == 1)
        {
            // The flag is cleared as it is used, so the notice does not come back at the next
            // Open. The deactivation flag below works the same way, and both notices can be raised
            // in one call.
            app.Data.Prefs.SetInt(StoreKeys.NewDeviceLogin, 0);
            popups?.InstantiateNewUserSignupWarning();
        }
        if (app.Data.Prefs.GetInt(StoreKeys.UserDeactivated) == 1)
        {
            app.Data.Prefs.SetInt(StoreKeys.UserDeactivated, 0);
            popups?.InstantiateUserDeactivatedPopup();
        }
    }

    /// <summary>Closing removes the screen's registrations; nothing it asked for can reach it afterwards.</summary>
    public void CloseScreen()
    {
        // Makes a repeated call do nothing. That happens in the normal flow: OnValidateOTP closes
        // the screen after a successful sign-in, and the scene closes it again on unload.
        if (!open)
            return;
        // The reply and SMS handlers test this flag, so a callback that still arrives after
        // closing returns without touching the screen.
        open = false;
        app.Socket.UnregisterMessageCallback(Constants.SERVER_GENERATE_OTP, OnGenerateOTP);
        app.Socket.UnregisterMessageCallback(Constants.SERVER_GENERATE_VALIDATEOTP, OnValidateOTP);
        app.OnErrorMessage -= OnErrorMessage;
        app.Host.Paused -= OnPaused;
        app.Sms.StopListening();
        Active = false;
    }

    public override void Update(double dt)
    {
        // Focus is polled on each update, and the flag is set before the request, so the hint is
        // asked for once in this screen's life. Open does not reset the flag.
        if (!isFocusFirsttime && numberField.IsFocused)
        {
            isFocusFirsttime = true;
            app.Sms.RequestPhoneNumberHint(OnPhoneHint);
        }
    }

    /// <summary>
    /// Checks the number, then the age, and sends the request. The panel does not change here; that
    /// waits for OnGenerateOTP, so a refused number leaves the player on this panel with the error
    /// message.
    /// </summary>
    public void OnContinue()
    {
        var number = numberField.Text.Trim();
        // The button is already disabled at other lengths, but the length is checked again before
        // anything is sent. A wrong length empties the field, so the player starts over.
        if (number.Length != NumberLength)
        {
            ShowWarning(mobileWarning, ProperNumberText);
            continueButton.Interactable = false;
            numberField.Text = "";
            return;
        }
        // Unlike a wrong length, a missing tick keeps the typed number; ticking the box clears the
        // warning.
        if (!ageToggle.IsOn)
        {
            ShowWarning(mobileWarning, ConfirmAgeText);
            return;
        }
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        // Kept apart from the field because OnResend, the "sent to" line and the SMS listener need
        // the number this request was made for. It must be set before the reply arrives.
        resendPhoneNo = number;
        app.RestApi.sendMobileNumber(RequestFactory.CreateGenerateOTPRequest(number, ageToggle.IsOn));
        app.Track("fb_login_continue_cta_clk");
    }

    /// <summary>
    /// Runs from the VERIFY button and from OnSmsCode, which fills the field first because the code
    /// is read from there.
    /// </summary>
    public void OnSubmit()
    {
        var otp = otpField.Text;
        if (otp.Length != OtpLength)
        {
            ShowWarning(otpWarning, OtpMismatchText);
            submitButton.Interactable = false;
            otpField.Text = "";
            return;
        }
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.Track("fb_login_otp_continue_cta_clk");
        app.RestApi.sendOTP(RequestFactory.CreatValidateOTP(otp, numberField.Text));
        // Submitting restarts the countdown, so the resend button is hidden for another 30 seconds
        // even if the code turns out to be wrong.
        StartResendTimer();
    }

    /// <summary>
    /// Repeats the request for the remembered number without a loading popup. The reply goes
    /// through OnGenerateOTP like the first one, which restarts the countdown and the SMS
    /// listening.
    /// </summary>
    public void OnResend()
    {
        app.RestApi.sendMobileNumber(RequestFactory.CreateGenerateOTPRequest(resendPhoneNo, ageToggle.IsOn));
        app.Track("fb_login_otp_resend");
        StartResendTimer();
    }

    /// <summary>
    /// Serves both the back arrow and the Change link. Both fields are emptied and their buttons
    /// disabled, but resendPhoneNo keeps the old number until OnContinue replaces it.
    /// </summary>
    public void OnBack()
    {
        ClearWarning(mobileWarning);
        ShowPanel(otp: false);
        numberField.Text = "";
        otpField.Text = "";
        continueButton.Interactable = false;
        submitButton.Interactable = false;
        resendTimer.reset();
        counterText.Active = false;
        timerSlider.Active = false;
        ClearWarning(mobileWarning);
        ClearWarning(otpWarning);
        // A code that arrives for the number left behind must not be typed into the next attempt.
        app.Sms.StopListening();
        app.Track("fb_login_otp_back_button_clk");
    }

    /// <summary>
    /// Swaps the waiting line, counter and slider for the resend button, which occupies the same
    /// place; StartResendTimer does the reverse. It is also called directly when the server reports
    /// ER11002. The name is not examined, as this screen has a single timer.
    /// </summary>
    public void timerEnded(string timeTickerName)
    {
        resendButton.Active = true;
        resendButton.Interactable = true;
        waitingText.Active = false;
        counterText.Active = false;
        timerSlider.Active = false;
    }

    public void intermediateTime(long value) => timerSlider.Value = value;

    /// <summary>
    /// Only the length decides here: 9 digits disable CONTINUE, 10 enable it. The age tick is left
    /// to OnContinue, so that a click without it can explain what is missing.
    /// </summary>
    private void OnNumberChanged(string text)
    {
        if (text.Trim().Length == NumberLength)
        {
            continueButton.Interactable = true;
            app.Track("fb_login_number_manual_enter");
        }
        else
        {
            continueButton.Interactable = false;
        }
    }

    /// <summary>
    /// Runs on each change, so deleting one digit of a full code disables VERIFY again.
    /// </summary>
    private void OnOtpChanged(string text)
    {
        if (text.Trim().Length == OtpLength)
        {
            app.Track("fb_login_otp_manual_enter");
            submitButton.Interactable = true;
        }
        else
        {
            submitButton.Interactable = false;
        }
    }

    private void OnAgeToggle(bool isOn)
    {
        ageHint.Active = !isOn;
        // Clears whatever the line says, not just the age warning. Only unticking is tracked.
        if (isOn)
            ClearWarning(mobileWarning);
        else
            app.Track("fb_login_checkbox_cta_uncheck");
    }

    private void OpenLink(string? url)
    {
        // Both links pass through here and share one event, so the analytics do not tell them
        // apart.
        app.Options.UrlOpener.Open(url);
        app.Track("fb_login_tnc_privacynpolicy_cta_clk");
    }

    private void OnPhoneHint(string hint, int status)
    {
        // A hint of three characters or fewer would leave nothing after the cut below.
        if (status != 0 || hint.Length <= 3)
            return;
        // Drops the first three characters, the length of "+91": a 13-character hint leaves the 10
        // digits the field takes. CountryPrefix would not do for this, as its trailing space makes
        // it four long.
        numberField.Text = hint[3..];
        app.Track("fb_login_number_autofetch_success");
    }

    /// <summary>
    /// The reply's content is not read; its arrival is the signal to go on to the code. It runs for
    /// first requests and resends alike, so each step has to bear repeating.
    /// </summary>
    private void OnGenerateOTP(IServerResponse response)
    {
        if (!open)
            return;
        CloseLoadingPopup();
        app.Sound.Play("PopupOpen");
        ClearWarning(mobileWarning);
        ShowPanel(otp: true);
        StartResendTimer();
        otpInfoText.Text = CountryPrefix + resendPhoneNo;
        app.Track("fb_login_otppage_load");
        // Listens for the number the code was requested for. OnBack, CloseScreen and a successful
        // sign-in each stop it.
        app.Sms.StartListening(resendPhoneNo, OtpPattern, OnSmsCode);
    }

    private void OnSmsCode(string code, int status)
    {
        // A status other than 0 is ignored, which leaves the player to type the code by hand.
        if (status != 0 || !open)
            return;
        ShowWarning(otpWarning, "Success: " + code, Ui.Green);
        otpField.Text = code;
        app.Track("fb_login_otp_auto_enter");
        // Submits without a click. OnSubmit still checks the length, so a code that does not fit
        // is refused like a typed one.
        OnSubmit();
    }

    /// <summary>
    /// Stores the new session in memory and in the local store, asks for the user's details,
    /// reports the sign-in and closes the screen.
    /// </summary>
    private void OnValidateOTP(IServerResponse response)
    {
        if (!open || response is not ValidateOTPResponse reply)
            return;
        CloseLoadingPopup();
        // A reply without tokens cannot sign anyone in; storing empty tokens would look like a logout.
        if (reply.data is not { access_token.Length: > 0, refresh_token.Length: > 0 } data)
        {
            // The screen stays open and registered, so another code can be submitted or requested.
            ShowWarning(otpWarning, LoginFailedText);
            return;
        }
        var store = app.Data.Prefs;
        // The pattern above has ruled out missing data and null or empty tokens, which is what
        // justifies the ! here and on the refresh token.
        app.Data.ACCESS_TOKEN = data.access_token!;
        store.SetString(Constants.ACCESS_TOKEN_KEY, data.access_token);
        app.Data.REFRESH_TOKEN = data.refresh_token!;
        app.Data.userId = data.user_id;
        store.SetInt(StoreKeys.UserId, data.user_id);
        // The access token is stored under two keys. Open reads the one written first, so both
        // have to be written whenever the token changes.
        store.SetString(Constants.BEARER_TOKEN, data.access_token);
        store.SetString(Constants.REFRESH_TOKEN, data.refresh_token);

        // Comes after the tokens and the user id are in place, so whatever runs from here on finds
        // the new session.
        app.Session.SendUserDetailsReq();

        app.Data.isNewUser = data.user_status == NewUserStatus;
        ClearWarning(otpWarning);
        app.Sms.StopListening();
        app.Track("fb_login_otp_verify_status");
        // A status of "SIGNED_UP" reports a sign-up and any other a login, while the social event
        // below is the login one in both cases.
        app.Track(app.Data.isNewUser ? "fb_signup_success" : "fb_login_success");
        app.Tracking.LogSocialEvent("fb_login_success");
        // Last, because it unregisters the handlers and hides the node; a second reply then stops
        // at the open check.
        CloseScreen();
    }

    /// <summary>
    /// Handles errors raised while the screen is open. The switch adds what certain codes need; the
    /// message itself is shown for any code, listed or not.
    /// </summary>
    private void OnErrorMessage(string code, string message)
    {
        switch (code)
        {
            case "ER11002":
                // Offers a resend at once instead of letting the countdown run out: the timer is
                // reset and its end is played by hand.
                resendTimer.reset();
                timerEnded("Resend");
                ClearWarning(mobileWarning);
                // Must come before the checks at the end, which then put the message under the OTP
                // field.
                ShowPanel(otp: true);
                app.Track("fb_login_otp_expired");
                break;
            case "ER00001":
                app.Track("fb_login_unauthorized_error");
                break;
            case "ER11001":
                ClearWarning(mobileWarning);
                app.Track("fb_login_otp_invalid");
                break;
            case "ER11005":
                ClearWarning(mobileWarning);
                break;
            case "ER11003":
                app.Track("fb_login_invalidnumber");
                break;
        }
        // Since one panel is active at a time, the message lands under the field in view. This
        // also refills a line that a case above has just cleared.
        if (mobilePanel.Active)
            ShowWarning(mobileWarning, message);
        if (otpPanel.Active)
            ShowWarning(otpWarning, message);
    }

    /// <summary>
    /// Takes the focus off whichever field has it when the host pauses.
    /// </summary>
    private void OnPaused() => app.Host.SetFocus(null);

    /// <summary>
    /// The counterpart of timerEnded: what one hides the other shows, so a control added to the
    /// countdown needs a line in both.
    /// </summary>
    private void StartResendTimer()
    {
        resendButton.Active = false;
        resendButton.Interactable = false;
        waitingText.Active = true;
        counterText.Active = true;
        timerSlider.Active = true;
        timerSlider.Value = ResendMilliseconds / 1000f;
        resendTimer.start();
    }

    /// <summary>
    /// The panel, the pad's target and the focus change together. If the target stayed behind, the
    /// keys would type into the hidden field.
    /// </summary>
    private void ShowPanel(bool otp)
    {
        mobilePanel.Active = !otp;
        otpPanel.Active = otp;
        pad.Target = otp ? otpField : numberField;
        app.Host.SetFocus(pad.Target);
    }

    /// <summary>Only a loading popup is closed: anything else on top (a lost network, say) is not this reply's to close.</summary>
    private void CloseLoadingPopup()
    {
        var popups = app.Popups;
        // With no popup manager or no current popup the chain gives null, and null == true is
        // false, so nothing is hidden.
        if (popups?.getCurrentPopup()?.Name.Contains(PopupNames.Loading, StringComparison.Ordinal) == true)
            popups.HidePopup();
    }

    /// <summary>Shows a line under the field; in the warning colour unless it reports good news.</summary>
    private static void ShowWarning(Label warning, string text, Color? colour = null)
    {
        warning.Text = text;
        // Set on each call, so the green of an accepted SMS code does not carry over to a later
        // warning.
        warning.Color = colour ?? Ui.Warning;
        warning.Active = true;
    }

    private static void ClearWarning(Label warning)
    {
        warning.Text = "";
        warning.Active = false;
    }
}
