/*
 * Walks the player through three step nodes on one sheet, of which ShowStep keeps exactly one
 * active. After construction OnShown must run: it reads the profile, picks the first step and
 * attaches the app-wide listeners that OnDestroy later releases. A submit handler normalises the
 * typed text through KycNumbers, sends it and puts up the loading screen; the answer arrives
 * separately through a network listener. The OTP reply moves the sheet on, while a verified OTP or
 * PAN asks for a fresh profile, closes the popup and opens the celebration. Errors are shown on
 * whichever step is active when they arrive.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Kyc;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The identity checks in three steps on one sheet: the Aadhaar number, the OTP that the Aadhaar service sends
/// to the player's mobile (with a 60-second resend countdown), then the PAN. The server verifies; the popup
/// collects the numbers in their one true form, keeps wrong lengths from the server and shows refusals in place,
/// offering to mail document photos when the automatic check cannot pass.
/// </summary>
public sealed class KYCValidation : WalletScreen, MyTimerCallback, IntermediateTimeCallback
{
    public const string TemplateName = "PR_KYCValidation";
    public const long ResendMilliseconds = 60_000;
    /// <summary>
    /// Matched in OnErrorMessage: the first three only on the Aadhaar step, NameMismatch only on
    /// the PAN step.
    /// </summary>
    public const string NotLinked = "ER11066", InvalidAadhaar = "ER11010", AlreadyLinked = "ER11045", NameMismatch = "ER11034";
    public const string AadhaarTopic = "Aadhar", PanTopic = "PAN";
    public const string AadhaarBody = "Please upload your front and back side of Aadhar Card here";
    public const string PanBody = "Please upload your front and back side of PAN here";
    /// <summary>
    /// Inner is the width left between the side margins: 540 - 2 * 36 = 468.
    /// </summary>
    private const float Width = 540, Side = 36, Inner = Width - 2 * Side, SheetHeight = 860;

    private readonly NumberPad pad;
    /// <summary>
    /// The handles of the network listeners added in OnShown; disposing them in OnDestroy is what
    /// ends the listening.
    /// </summary>
    private readonly List<IDisposable> replies = [];
    /// <summary>
    /// True between OnShown and OnDestroy, so that OnDestroy only releases what was really
    /// attached.
    /// </summary>
    private bool open;

    /// <summary>
    /// Comes with the OTP reply and goes back to the server with the typed OTP. A resend brings a
    /// new reply and replaces it, so the OTP is sent with the latest reference.
    /// </summary>
    public string aadhar_Reference_number = "";
    public bool isAadharverified, isPANVerified;

    public readonly Node aadharInput, otpInput, panInput, resendBtnOTP;
    public readonly InputField inputAadhar, inputOTP, inputPAN;
    public readonly Button OnCloseBtn, OnContinueBtn, OnSubmitBtn, _resendButton, OnSubmitPANBtn;
    public readonly Button uploadAadharButton, uploadAadharButtonOnOTP, uploadPANButton;
    public readonly Label txtWarning, txtWarning_txt, txtWarningOTP, txtWarningOTP_txt, txtWarningPan, txtWarningPan_txt;
    public readonly Label stepText, timerIntValue;
    public readonly Slider timeSlider;
    public readonly TimeTicker timeTicker;

    public KYCValidation(KobrinApp app) : base(app, TemplateName)
    {
        // The sheet is 896 high but pushed 36 past the bottom edge, so 860 remains above it and
        // the lower rounded corners, also 36, stay out of sight.
        var sheet = Add(new ImageNode("Sheet") { Color = Color.White, CornerRadius = 36 }
            .At(new Vector2(0, 1), new Vector2(0, 36), new Vector2(Width, SheetHeight + 36)));
        sheet.RaycastTarget = true;
        stepText = sheet.Add(Ui.Text("Step", "", 19, Ui.Link, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 26), new Vector2(360, 26)));
        sheet.Add(Ui.Text("Title", "Complete your KYC", 32, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 52), new Vector2(380, 44)));
        OnCloseBtn = sheet.Add(new Button("CloseButton", "\u2715") { Color = Ui.Paper, CornerRadius = 24 }.At(new Vector2(1, 0), new Vector2(-Side + 8, 30), new Vector2(48, 48)));
        OnCloseBtn.Label!.FontSize = 22;
        OnCloseBtn.Label.Color = Ui.Muted;

        aadharInput = sheet.Add(new Node("AadharInput") { FillParent = true });
        Caption(aadharInput, "Aadhaar number", "Enter the 12-digit number on your Aadhaar card");
        // Sixteen characters are allowed for twelve digits, because the number may be typed with
        // blanks: "2341 2341 2346" takes 14. KycNumbers.Aadhaar drops the blanks later.
        inputAadhar = aadharInput.Add(Field("InputAadhar", "XXXX XXXX XXXX", KycNumbers.AadhaarLength + 4, numeric: false));
        (txtWarning, txtWarning_txt) = Warning(aadharInput, "Warning");
        uploadAadharButton = aadharInput.Add(Ui.LinkButton("UploadAadharButton", "Upload Aadhaar photos instead").At(Vector2.Zero, new Vector2(Side, 310), new Vector2(Inner, 36)));
        OnContinueBtn = aadharInput.Add(Ui.Primary("ContinueButton", "GET OTP").At(Vector2.Zero, new Vector2(Side, 354), new Vector2(Inner, 76)));

        otpInput = sheet.Add(new Node("OtpInput") { FillParent = true, Active = false });
        Caption(otpInput, "Enter OTP", "Sent to the mobile number linked to your Aadhaar");
        // Every colour of this field is transparent: it holds the text and takes the input, while
        // the OtpBoxes over it stand for it on screen. Both use the same rectangle and have to be
        // moved together.
        inputOTP = otpInput.Add(new InputField("InputOTP")
        {
            Numeric = true,
            MaxLength = KycNumbers.OtpLength,
            Color = Color.Transparent,
            TextColor = Color.Transparent,
            PlaceholderColor = Color.Transparent,
        }.At(Vector2.Zero, new Vector2(Side, 170), new Vector2(Inner, 64)));
        otpInput.Add(new OtpBoxes(inputOTP, KycNumbers.OtpLength).At(Vector2.Zero, new Vector2(Side, 170), new Vector2(Inner, 64)));
        (txtWarningOTP, txtWarningOTP_txt) = Warning(otpInput, "WarningOTP");
        // The countdown lies in the same place as the resend button. StartResendOTPTimer and
        // timerEnded switch between the two, so only one may be active.
        resendBtnOTP = otpInput.Add(new Node("ResendCountdown").At(Vector2.Zero, new Vector2(Side, 310), new Vector2(Inner, 36)));
        resendBtnOTP.Add(Ui.Text("Waiting", "Resend OTP in", 20, Ui.Muted, TextAlign.Left).At(Vector2.Zero, Vector2.Zero, new Vector2(150, 36)));
        timerIntValue = resendBtnOTP.Add(Ui.Text("Seconds", "", 20, Ui.Violet, TextAlign.Left).At(Vector2.Zero, new Vector2(150, 0), new Vector2(70, 36)));
        // The slider counts in seconds, 60_000 / 1000 = 60, whereas the ticker is set in
        // milliseconds.
        timeSlider = resendBtnOTP.Add(Ui.Countdown("TimeSlider", ResendMilliseconds / 1000f).At(Vector2.Zero, new Vector2(230, 14), new Vector2(Inner - 230, 8)));
        _resendButton = otpInput.Add(Ui.LinkButton("ResendButton", "Resend OTP").At(Vector2.Zero, new Vector2(Side, 310), new Vector2(150, 36)));
        uploadAadharButtonOnOTP = otpInput.Add(Ui.LinkButton("UploadAadharButtonOnOTP", "Upload Aadhaar photos").At(new Vector2(1, 0), new Vector2(-Side, 310), new Vector2(240, 36)));
        OnSubmitBtn = otpInput.Add(Ui.Primary("SubmitButton", "VERIFY").At(Vector2.Zero, new Vector2(Side, 354), new Vector2(Inner, 76)));

        panInput = sheet.Add(new Node("PanInput") { FillParent = true, Active = false });
        Caption(panInput, "PAN", "Enter the 10-character PAN, as printed on your card");
        // The four spare characters leave room for blanks around the PAN, which KycNumbers.Pan
        // trims. Blanks inside it remain and count: "ABCDE 1234F" has 11 characters and does not
        // enable the button.
        inputPAN = panInput.Add(Field("InputPAN", "ABCDE1234F", KycNumbers.PanLength + 4, numeric: false));
        (txtWarningPan, txtWarningPan_txt) = Warning(panInput, "WarningPan");
        uploadPANButton = panInput.Add(Ui.LinkButton("UploadPANButton", "Upload PAN photos instead").At(Vector2.Zero, new Vector2(Side, 310), new Vector2(Inner, 36)));
        OnSubmitPANBtn = panInput.Add(Ui.Primary("SubmitPANButton", "VERIFY PAN").At(Vector2.Zero, new Vector2(Side, 354), new Vector2(Inner, 76)));

        // Of the offset, 36 makes up for the part of the sheet below the edge and 30 is the
        // visible margin. The height is four rows of keys with three gaps.
        pad = sheet.Add(new NumberPad().At(new Vector2(0, 1), new Vector2(Side, -36 - 30), new Vector2(Inner, 4 * NumberPad.KeyHeight + 3 * NumberPad.Gap)));
        timeTicker = Add(new TimeTicker("ResendTimer") { txt_time = timerIntValue });

        // Handlers on the popup's own controls are attached once here and stay; those on the app,
        // network and host wait for OnShown, because they must be removed again.
        inputAadhar.OnValueChanged += OnAadhaarChanged;
        inputOTP.OnValueChanged += OnOtpChanged;
        inputPAN.OnValueChanged += OnPanChanged;
        OnCloseBtn.OnClick += OnClose;
        OnContinueBtn.OnClick += OnContinue;
        OnSubmitBtn.OnClick += OnSubmitOtp;
        _resendButton.OnClick += OnResend;
        OnSubmitPANBtn.OnClick += OnSubmitPan;
        uploadAadharButton.OnClick += OnUploadAadhaar;
        uploadAadharButtonOnOTP.OnClick += OnUploadAadhaar;
        uploadPANButton.OnClick += OnUploadPan;
    }

    /// <summary>
    /// The current step is read from the nodes themselves, with no second field to keep in step;
    /// OnErrorMessage, OnProfileUpdated and OnClose rely on this.
    /// </summary>
    public bool AadhaarStepShown => aadharInput.Active;
    public bool OtpStepShown => otpInput.Active;
    public bool PanStepShown => panInput.Active;

    /// <summary>The opening: the first step the player still needs, and the popup's listeners for as long as it is open.</summary>
    public void OnShown()
    {
        open = true;
        ShowStep(aadharInput);
        // The buttons start disabled, and only the text handlers enable them once a number is
        // complete.
        OnContinueBtn.Interactable = OnSubmitBtn.Interactable = OnSubmitPANBtn.Interactable = false;
        timeSlider.Value = ResendMilliseconds / 1000f;
        uploadAadharButton.Active = uploadAadharButtonOnOTP.Active = uploadPANButton.Active = false;
        HideWarnings();
        // Has to come before the choice of step below, which depends on the flags it sets.
        ReadRecords();
        if (isAadharverified)
        {
            // With both documents verified the PAN step is still the one shown, only without the
            // load event.
            ShowStep(panInput);
            if (!isPANVerified) App.Track("fb_kyc_pan_popup_load");
        }
        else
        {
            App.Track("fb_kyc_aadhar_popup_load");
        }
        replies.Add(App.Network.Listen<KycAaadharResponse>(Constants.KYC_GENERATE_AADHAR, OnGenerateOtp));
        replies.Add(App.Network.Listen<KycAaadharValideOTPResponse>(Constants.KYC_VALIDATE_AADHAR_OTP, OnValidateOtp));
        replies.Add(App.Network.Listen<KycPANResponse>(Constants.KYC_SUBMIT_PAN, OnPanVerified));
        App.OnErrorMessage += OnErrorMessage;
        App.Network.OnUpdateUserProfile += OnProfileUpdated;
        App.Host.Paused += OnPaused;
    }

    private void ReadRecords()
    {
        var records = App.Data.playersData?.kyc_status;
        // The flags are only ever raised here: a profile that is missing, or lacks the record,
        // leaves an earlier true in place.
        isAadharverified |= KycRecords.IsVerified(records, KYCType.AADHAAR);
        isPANVerified |= KycRecords.IsVerified(records, KYCType.PAN);
    }

    /// <summary>A profile that arrives after the popup opened (the one asked for after the Aadhaar step) moves it on to the PAN.</summary>
    private void OnProfileUpdated()
    {
        ReadRecords();
        // Only the Aadhaar step is skipped. A player typing an OTP is not interrupted, and the PAN
        // step is already the last.
        if (isAadharverified && AadhaarStepShown) ShowStep(panInput);
    }

    private void OnAadhaarChanged(string text)
    {
        // Null means anything but exactly twelve digits. The handler runs on every change, so a
        // blank added after a complete number tracks the event once more.
        var ready = KycNumbers.Aadhaar(text) is not null;
        OnContinueBtn.Interactable = ready;
        if (ready) App.Track("fb_kyc_aadhaar_enter");
        // The warning belonged to the previous text, so any edit takes it away.
        HideWarning(txtWarning, txtWarning_txt);
    }

    private void OnOtpChanged(string text)
    {
        // Only the length after trimming is checked; that the characters are digits is left to the
        // field's Numeric setting.
        var ready = KycNumbers.Otp(text).Length == KycNumbers.OtpLength;
        OnSubmitBtn.Interactable = ready;
        if (ready) App.Track("fb_kyc_aadhaar_otp_manual_enter");
        HideWarning(txtWarningOTP, txtWarningOTP_txt);
    }

    private void OnPanChanged(string text)
    {
        // The invariant culture keeps the result the same on every device; under Turkish rules "i"
        // would become a dotted capital that is not in a PAN.
        var upper = text.ToUpperInvariant();
        if (upper != text)
        {
            // Setting the text runs this handler again with the capitals.
            inputPAN.Text = upper;
            // The nested run has already set the button, event and warning for the capitals. Going
            // on here would repeat that with the old text.
            return;
        }
        var ready = KycNumbers.Pan(text).Length == KycNumbers.PanLength;
        OnSubmitPANBtn.Interactable = ready;
        if (ready) App.Track("fb_kyc_pan_enter");
        HideWarning(txtWarningPan, txtWarningPan_txt);
    }

    public void OnContinue()
    {
        // The method is public, so it does not trust the disabled button and checks the number
        // again; an incomplete one sends nothing.
        if (KycNumbers.Aadhaar(inputAadhar.Text) is not { } aadhaar) return;
        App.RestApi.SubmitAadharNumber(RequestFactory.CreateAadharOTPRequest(aadhaar));
        App.Track("fb_kyc_aadhaar_continue_cta_clk");
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    private void OnGenerateOtp(KycAaadharResponse response)
    {
        CloseLoading();
        // A resend is answered here as well; the step is then already on screen and this call
        // changes nothing visible.
        ShowStep(otpInput);
        HideWarning(txtWarning, txtWarning_txt);
        HideWarning(txtWarningOTP, txtWarningOTP_txt);
        aadhar_Reference_number = response.data?.reference_number ?? "";
        // After a resend the countdown is already running; it starts afresh, so the full 60
        // seconds count from the reply.
        StartResendOTPTimer();
        // Hidden with each new OTP; an error on this step or the end of the countdown brings it
        // back.
        uploadAadharButtonOnOTP.Active = false;
        App.Track("fb_kyc_aadhaar_otpscreen_load");
    }

    public void OnSubmitOtp()
    {
        var otp = KycNumbers.Otp(inputOTP.Text);
        if (otp.Length != KycNumbers.OtpLength) return;
        App.RestApi.ValidateAadharOTP(RequestFactory.CreateValidateAadharOTP(aadhar_Reference_number, otp));
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    public void OnResend()
    {
        // The Aadhaar step is hidden by now, but its field still holds the number, which is read
        // from there again.
        if (KycNumbers.Aadhaar(inputAadhar.Text) is not { } aadhaar) return;
        App.RestApi.SubmitAadharNumber(RequestFactory.CreateAadharOTPRequest(aadhaar));
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
        // Started without waiting for the reply, which hides the resend button at once and
        // prevents a second request in the meantime.
        StartResendOTPTimer();
        App.Track("fb_kyc_aadhaar_otp_resend");
    }

    private void OnValidateOtp(KycAaadharValideOTPResponse response)
    {
        // Asked for first, so that the verified Aadhaar is on its way into the profile while the
        // player reads the celebration; the next KYC popup needs it to open at the PAN.
        App.RestApi.GetUserDetails();
        App.Log.LogMessage("the otp mssage is " + response.data?.message);
        // The loading screen lies above this popup and has to go first, or CloseIfOnTop would not
        // find the popup on top.
        CloseLoading();
        CloseIfOnTop(this);
        // Stays open because the player must choose between verifying the PAN and doing it later;
        // the wait of 0 is not used without autoClose.
        App.Popups?.InstantiateKYCCelebrationPopup(KYCCelebration.AadhaarComplete, autoClose: false, 0, 0);
        App.Sound.Play("SuccessAction");
        App.Track("fb_kyc_aadhaar_verify_status");
    }

    public void OnSubmitPan()
    {
        var pan = KycNumbers.Pan(inputPAN.Text);
        // Checks the length alone, so ten characters of the wrong shape are still sent and come
        // back as a refusal.
        if (pan.Length != KycNumbers.PanLength) return;
        App.RestApi.SumbitPANNumber(RequestFactory.CreateSubmitPANNumber(pan));
        App.Track("fb_kyc_pan_continue");
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    private void OnPanVerified(KycPANResponse response)
    {
        App.RestApi.GetUserDetails();
        CloseLoading();
        CloseIfOnTop(this);
        // Nothing is left to decide after the PAN, so this one closes itself after 1.5 seconds.
        App.Popups?.InstantiateKYCCelebrationPopup(KYCCelebration.PanComplete, autoClose: true, 1.5f, 0);
        App.Track("fb_kyc_pan_verify_status");
        App.Sound.Play("SuccessAction");
    }

    /// <summary>A refusal shows on the step on screen, with the way out that fits it.</summary>
    public void OnErrorMessage(string code, string message)
    {
        if (AadhaarStepShown)
        {
            // The message is shown for every code; the switch only adds the event and, for an
            // unlinked number, the upload popup.
            ShowWarning(txtWarning, txtWarning_txt, message);
            switch (code)
            {
                case NotLinked:
                    App.Track("fb_kyc_aadhaar_oops_notlinked");
                    App.Popups?.InstantiateAadharUploadPopup();
                    break;
                case InvalidAadhaar:
                    App.Track("fb_kyc_invalid_aadhar_error");
                    break;
                case AlreadyLinked:
                    App.Track("fb_kyc_aadhaar_alreadylinked");
                    break;
            }
        }
        else if (OtpStepShown)
        {
            ShowWarning(txtWarningOTP, txtWarningOTP_txt, message);
            App.Track("fb_kyc_aadhaar_oops_error");
            // Any error on this step offers the photos, without waiting for the countdown to end.
            uploadAadharButtonOnOTP.Active = true;
        }
        else if (PanStepShown)
        {
            ShowWarning(txtWarningPan, txtWarningPan_txt, message);
            // Only a name mismatch offers the photos here; every other code is tracked as an
            // invalid PAN.
            if (code == NameMismatch)
            {
                uploadPANButton.Active = true;
                App.Track("fb_kyc_name_mismatch_error");
            }
            else
            {
                App.Track("fb_kyc_invalid_PAN_error");
            }
        }
    }

    private void OnUploadAadhaar()
    {
        App.Track("fb_kyc_aadhaar_upload_cta_clk");
        Close();
        SupportMail.ShareViaEmail(App, AadhaarTopic, AadhaarBody);
    }

    private void OnUploadPan()
    {
        App.Track("fb_kyc_PAN_upload_cta_clk");
        SupportMail.ShareViaEmail(App, PanTopic, PanBody);
        Close();
    }

    public void OnClose()
    {
        // Read before Close, so that the event depends on the step the player left and not on what
        // closing does to the nodes.
        var otpShown = OtpStepShown;
        Close();
        if (!isAadharverified)
            App.Track(otpShown ? "fb_kyc_aadhaar_otp_crossclose_clk" : "fb_kyc_aadhaar_crossclose_button_clk");
        else if (!isPANVerified)
            App.Track("fb_kyc_pan_crossclose_button_clk");
    }

    private void StartResendOTPTimer()
    {
        timeTicker.Active = true;
        _resendButton.Active = false;
        _resendButton.Interactable = false;
        resendBtnOTP.Active = true;
        // The time and callbacks are set before start(), so that the first tick already reaches
        // intermediateTime. The name "ResendOTP" comes back in timerEnded, which ignores it as the
        // popup has a single ticker.
        timeTicker.setTime(ResendMilliseconds);
        timeTicker.setMyTimerCallback(this, "ResendOTP");
        timeTicker.SetIntermediateCallback(this);
        timeTicker.SetHideHoursIfZero(true);
        timeTicker.setStayOnEnd(false);
        timeTicker.SetUpdateTimerOnResume(true);
        timeSlider.Value = ResendMilliseconds / 1000f;
        timeTicker.start();
    }

    public void intermediateTime(long value)
    {
        // The value is taken as whole seconds: 42 shows "42s" and puts the slider at 42 of 60.
        timerIntValue.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        timeSlider.Value = value;
    }

    public void timerEnded(string timeTickerName)
    {
        _resendButton.Active = true;
        _resendButton.Interactable = true;
        // A player whose OTP has not come within the countdown can send photos as well as ask
        // again.
        uploadAadharButtonOnOTP.Active = true;
        resendBtnOTP.Active = false;
    }

    private void OnPaused()
    {
        // Takes the focus away only from this popup's own fields; focus held elsewhere is not its
        // business.
        if (App.Host.Focused is InputField field && (field == inputAadhar || field == inputOTP || field == inputPAN))
            App.Host.SetFocus(null);
    }

    private void ShowStep(Node step)
    {
        aadharInput.Active = step == aadharInput;
        otpInput.Active = step == otpInput;
        panInput.Active = step == panInput;
        // The number pad types the digits of the first two steps; the PAN takes letters from the keyboard.
        pad.Active = step != panInput;
        // For the PAN the target falls back to the Aadhaar field, which does not matter while the
        // pad is inactive.
        pad.Target = step == otpInput ? inputOTP : inputAadhar;
        stepText.Text = step == panInput ? "STEP 2 OF 2 \u00B7 PAN" : "STEP 1 OF 2 \u00B7 AADHAAR";
        // Leaving the OTP step ends the countdown. OnShown comes through here before the ticker
        // was ever started, so stop() has to tolerate that.
        if (step != otpInput) timeTicker.stop();
        if (step == panInput) inputPAN.Focus();
    }

    private void HideWarnings()
    {
        HideWarning(txtWarning, txtWarning_txt);
        HideWarning(txtWarningOTP, txtWarningOTP_txt);
        HideWarning(txtWarningPan, txtWarningPan_txt);
    }

    private static void ShowWarning(Label heading, Label text, string message)
    {
        var (title, body) = WarningText.Split(message);
        // Without a title the heading keeps the text it has, at first "Please check".
        if (title is not null) heading.Text = title;
        text.Text = body;
        heading.Active = text.Active = true;
    }

    private static void HideWarning(Label heading, Label text) => heading.Active = text.Active = false;

    private static void Caption(Node step, string heading, string hint)
    {
        step.Add(Ui.Text("Heading", heading, 26, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 112), new Vector2(Inner, 34)));
        step.Add(Ui.Text("Hint", hint, 19, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 144), new Vector2(Inner, 26)));
    }

    private static InputField Field(string name, string placeholder, int maxLength, bool numeric) =>
        new InputField(name)
        {
            Numeric = numeric,
            MaxLength = maxLength,
            Placeholder = placeholder,
            FontSize = 30,
            TextPadding = 20,
            Color = Ui.Paper,
            CornerRadius = 18,
            TextColor = Ui.Ink,
        }.At(Vector2.Zero, new Vector2(Side, 176), new Vector2(Inner, 72));

    private static (Label heading, Label text) Warning(Node step, string name)
    {
        // The heading starts at 252, just below the input field, which ends at 176 + 72 = 248; the
        // text follows at 278. Both are built visible, and OnShown hides them.
        var heading = step.Add(Ui.Text(name, "Please check", 20, Ui.Warning, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 252), new Vector2(Inner, 26)));
        var text = step.Add(Ui.Text(name + "_txt", "", 17, Ui.Warning, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 278), new Vector2(Inner, 26)));
        return (heading, text);
    }

    protected override void OnDestroy()
    {
        // A popup that was built but never shown has nothing attached, and a second call finds the
        // flag already cleared.
        if (!open) return;
        open = false;
        timeTicker.stop();
        foreach (var reply in replies) reply.Dispose();
        replies.Clear();
        App.OnErrorMessage -= OnErrorMessage;
        App.Network.OnUpdateUserProfile -= OnProfileUpdated;
        App.Host.Paused -= OnPaused;
    }
}
