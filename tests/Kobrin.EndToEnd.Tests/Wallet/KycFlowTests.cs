/*
 * Takes the KYC popup through its Aadhaar, OTP and PAN steps and checks the screens, the request
 * bodies and the masked ids in the wallet. Flow.OpenAsync starts a rig and taps through the wallet
 * to the popup; Type and TapAndWait then carry each step, and SmsCode reads the code the server
 * sent. Flow only holds the rig, so each test disposes it. Log lines collected along the way let
 * the first test check that no full id was logged.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.Lobby;
using Kobrin.Engine;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>The KYC popup against the sandbox verifier, typed as the player types, the OTP read from the SMS outbox.</summary>
public sealed partial class KycFlowTests
{
    private sealed class Flow
    {
        public required LobbyRig Rig { get; init; }
        public List<string> LogLines { get; } = [];

        /// <summary>
        /// Looked up afresh on each read, so a test that keeps the result must read it again once
        /// the popup has been reopened.
        /// </summary>
        public KYCValidation Kyc => Rig.Popup<KYCValidation>() ?? throw new InvalidOperationException("the KYC popup is not on top: " + Top);
        public string Top => Rig.App.Popups?.getCurrentPopup()?.Name ?? "none";

        public static async Task<Flow> OpenAsync()
        {
            var flow = new Flow { Rig = await LobbyRig.StartAsync() };
            // Lines may arrive from another thread, so both this handler and the reader lock the
            // list.
            flow.Rig.App.Log.LineWritten += line => { lock (flow.LogLines) flow.LogLines.Add(line); };
            flow.Rig.App.Popups!.HideAllPopup();
            flow.Rig.Host.Frame();
            flow.Rig.Host.Tap(flow.Rig.Lobby.lobbyHUD.cashButton);
            flow.Rig.Pump(() => flow.Rig.Popup<WalletData>() is not null);
            flow.Rig.Host.Tap(flow.Rig.Popup<WalletData>()!.OnKynBtn);
            return flow;
        }

        /// <summary>
        /// Takes the newest matching request and throws when none was posted.
        /// </summary>
        public string BodySentTo(string path) =>
            Rig.Requests.Posted.Last(s => s.Path.EndsWith(path, StringComparison.Ordinal)).Body;

        /// <summary>
        /// The frame lets the popup react to the text before the test reads its buttons and
        /// warnings.
        /// </summary>
        public void Type(InputField field, string text)
        {
            field.Text = text;
            Rig.Host.Frame();
        }

        public void Tap(Button button) => Rig.Host.Tap(button);

        /// <summary>Taps and waits until the loading popup the tap opened has gone: the server answered.</summary>
        public void TapAndWait(Button button)
        {
            Tap(button);
            // The loading popup has to be up by the first check, or the wait would count as over.
            Rig.Pump(() => !Top.Contains("PR_Loading", StringComparison.Ordinal));
        }

        /// <summary>
        /// The outbox holds one JSON message per line, so the last line is the newest code. Read it
        /// only after the step that sends the SMS has been answered.
        /// </summary>
        public string SmsCode() =>
            SixDigits().Match(JsonDocument.Parse(File.ReadLines(Path.Combine(Rig.Server.DataDir, "sms-outbox.jsonl")).Last())
                .RootElement.GetProperty("text").GetString()!).Value;
    }

    [Fact]
    public async Task A_new_player_verifies_aadhaar_by_otp_then_pan_and_the_wallet_shows_both_masked_ids()
    {
        var flow = await Flow.OpenAsync();
        await using var rig = flow.Rig;
        var kyc = flow.Kyc;
        Assert.True(kyc.AadhaarStepShown);
        Assert.Contains("fb_kyc_aadhar_popup_load", rig.Events);

        // Eleven digits without the spaces, one short. The next entry has twelve with spaces
        // around and between them, and the request must carry the digits alone.
        flow.Type(kyc.inputAadhar, "2341 2341 234");
        Assert.False(kyc.OnContinueBtn.Interactable);
        flow.Type(kyc.inputAadhar, " 2341 2341 2346 ");
        Assert.True(kyc.OnContinueBtn.Interactable);
        flow.TapAndWait(kyc.OnContinueBtn);
        Assert.Contains("\"aadhaar_number\":\"234123412346\"", flow.BodySentTo("aadhaar/generateOTP"));

        // The resend countdown runs on the app's clock: hidden for 60 seconds, then offered with the upload.
        Assert.True(kyc.OtpStepShown);
        Assert.False(kyc._resendButton.Active);
        rig.Host.RunSeconds(30);
        // About 30 of the 60 seconds are left; a second either way allows for frame steps.
        Assert.InRange(int.Parse(kyc.timerIntValue.Text.TrimEnd('s')), 29, 31);
        // 30 and 31 make 61 seconds, just past the countdown.
        rig.Host.RunSeconds(31);
        Assert.True(kyc._resendButton.Active);
        Assert.True(kyc.uploadAadharButtonOnOTP.Active);
        Assert.False(kyc.resendBtnOTP.Active);

        // Five of the six digits must not be enough to submit.
        flow.Type(kyc.inputOTP, flow.SmsCode()[..5]);
        Assert.False(kyc.OnSubmitBtn.Interactable);
        flow.Type(kyc.inputOTP, flow.SmsCode());
        flow.TapAndWait(kyc.OnSubmitBtn);
        var aadhaarDone = rig.Popup<KYCCelebration>()!;
        Assert.Equal(KYCCelebration.AadhaarComplete, aadhaarDone.triggeredName);
        Assert.Null(rig.App.Popups!.checkPopupExistInStack(KYCValidation.TemplateName));

        // The profile asked for after the Aadhaar decides the step the reopened popup starts at.
        rig.Pump(() => rig.Data.playersData?.kyc_status?.Count > 0);
        rig.Host.Tap(aadhaarDone.yesButton);
        // The first popup left the stack after the Aadhaar, so the reopened one is fetched anew.
        kyc = flow.Kyc;
        Assert.True(kyc.PanStepShown);
        flow.Type(kyc.inputPAN, " abcde1234f ");
        // Letters turn to capitals while typing but the spaces stay in the field; only the request
        // goes out trimmed.
        Assert.Equal(" ABCDE1234F ", kyc.inputPAN.Text);
        Assert.True(kyc.OnSubmitPANBtn.Interactable);
        flow.TapAndWait(kyc.OnSubmitPANBtn);
        Assert.Contains("\"pan_number\":\"ABCDE1234F\"", flow.BodySentTo("pan/validateDetails"));
        Assert.Equal(KYCCelebration.PanComplete, rig.Popup<KYCCelebration>()!.triggeredName);

        // Nothing is tapped here: the celebration has to give way to the wallet on the app's
        // clock.
        rig.Host.RunSeconds(1.6);
        var wallet = rig.Popup<WalletData>()!;
        rig.Pump(() => wallet.doneKyc.Active);
        // The last four characters stay readable: 8 of 12 are masked for the Aadhaar, 6 of 10 for
        // the PAN.
        Assert.Equal("XXXXXXXX2346", wallet.aadhaarRow.idText.Text);
        Assert.Equal("XXXXXX234F", wallet.panRow.idText.Text);
        Assert.True(wallet.aadhaarRow.tick.IsOn && wallet.panRow.tick.IsOn);
        // The number is searched for both bare and with spaces, as it was typed.
        lock (flow.LogLines)
            Assert.DoesNotContain(flow.LogLines, l => l.Contains("234123412346") || l.Contains("ABCDE1234F") || l.Contains("2341 2341"));
    }

    [Fact]
    public async Task Five_wrong_otps_use_up_the_code_and_only_a_resent_one_verifies()
    {
        var flow = await Flow.OpenAsync();
        await using var rig = flow.Rig;
        var kyc = flow.Kyc;
        flow.Type(kyc.inputAadhar, WalletHand.Aadhaar);
        flow.TapAndWait(kyc.OnContinueBtn);
        var code = flow.SmsCode();
        // Picks another value in the rare case that the real code is all zeros, so the guess is
        // wrong for certain.
        var wrong = code == "000000" ? "111111" : "000000";

        var headings = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            flow.Type(kyc.inputOTP, wrong);
            flow.TapAndWait(kyc.OnSubmitBtn);
            Assert.Same(kyc, rig.Popup<KYCValidation>());
            // A hidden warning is recorded as an empty text, so the list shows which attempt went
            // without one.
            headings.Add(kyc.txtWarningOTP.Active ? kyc.txtWarningOTP.Text : "");
        }
        Assert.Equal(["Wrong OTP", "Wrong OTP", "Wrong OTP", "Wrong OTP", "Too many attempts"], headings);
        Assert.True(kyc.uploadAadharButtonOnOTP.Active);
        // Typing clears the warning, yet even the right code is now refused because the five tries
        // are spent.
        flow.Type(kyc.inputOTP, code);
        Assert.False(kyc.txtWarningOTP.Active);
        flow.TapAndWait(kyc.OnSubmitBtn);
        Assert.Equal("Too many attempts", kyc.txtWarningOTP.Text);

        // The resend button appears only after the 60 second countdown.
        rig.Host.RunSeconds(61);
        flow.TapAndWait(kyc._resendButton);
        Assert.NotEqual(code, flow.SmsCode());
        flow.Type(kyc.inputOTP, flow.SmsCode());
        flow.TapAndWait(kyc.OnSubmitBtn);
        Assert.Equal(KYCCelebration.AadhaarComplete, rig.Popup<KYCCelebration>()?.triggeredName);
    }

    /// <summary>Refusals stay on their step with the server's text, except an Aadhaar that no mobile is linked to.</summary>
    [Theory]
    [InlineData("999912345678", "ER11066")]
    [InlineData("234123412345", "ER11010")]
    public async Task Aadhaar_refusals(string aadhaar, string code)
    {
        var flow = await Flow.OpenAsync();
        await using var rig = flow.Rig;
        var kyc = flow.Kyc;
        flow.Type(kyc.inputAadhar, aadhaar);
        flow.TapAndWait(kyc.OnContinueBtn);

        // The not-linked refusal leaves the KYC popup for the upload, with the wallet still in the
        // stack below. The other keeps the same popup on its Aadhaar step.
        if (code == KYCValidation.NotLinked)
        {
            Assert.NotNull(rig.Popup<AadharUpload>());
            Assert.Null(rig.App.Popups!.checkPopupExistInStack(KYCValidation.TemplateName));
            Assert.NotNull(rig.App.Popups.checkPopupExistInStack(WalletData.TemplateName));
            Assert.Contains("fb_kyc_aadhaar_oops_notlinked", rig.Events);
        }
        else
        {
            Assert.Same(kyc, rig.Popup<KYCValidation>());
            Assert.True(kyc.AadhaarStepShown);
            Assert.Equal("Invalid Aadhaar", kyc.txtWarning.Text);
            Assert.Contains("fb_kyc_invalid_aadhar_error", rig.Events);
            // Taking off one digit counts as an edit and hides the warning.
            flow.Type(kyc.inputAadhar, aadhaar[..11]);
            Assert.False(kyc.txtWarning.Active);
        }
    }

    /// <summary>
    /// The word boundaries keep six digits inside a longer number from matching.
    /// </summary>
    [GeneratedRegex("\\b[0-9]{6}\\b")]
    private static partial Regex SixDigits();
}
