/*
 * Offers the support channels found in the app's data: OnShown has to run after construction,
 * fills in the contact texts, hides channels without a usable contact and stacks the rest.
 * Telegram is tried directly, with a short warning if that fails. A tap on WhatsApp or mail only
 * records the choice and requests the issue types; the reply comes back through a network
 * listener, which opens the issue selection for the recorded channel. OnDestroy ends that
 * listener.
 */
using System.Numerics;
using Kobrin.Client.Platform;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Support;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The help screen: the support channels the server configured (WhatsApp, Telegram, mail), the recommended one
/// marked. WhatsApp and mail ask for the issue types first and go on from the issue chosen; Telegram opens at once.
/// </summary>
public sealed class NeedHelp : WalletSheet
{
    public const string TemplateName = "PR_NeedHelp";
    public const string WhatsApp = "whatsapp", Email = "email";
    public static readonly TimeSpan WarningTime = TimeSpan.FromSeconds(3);
    private const float ChannelHeight = 112;

    public readonly Button whatsAppButton, telegramButton, mailButton;
    public readonly Node whatsAppBadge, telegramBadge;
    public readonly Label whatsAppText, telegramText, mailText, warning;

    /// <summary>"whatsapp" or "email" once a channel that needs an issue type was chosen; empty before.</summary>
    public string selectedHelpOption = "";

    /// <summary>
    /// Null until OnShown, which is why OnDestroy disposes it conditionally.
    /// </summary>
    private IDisposable? issueTypes;
    private Routine? warningTimer;

    public NeedHelp(KobrinApp app) : base(app, TemplateName, "Help & Support")
    {
        Page.Add(Ui.Text("Intro", "How can we help you?", 30, Ui.Ink).At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 40), new Vector2(Width - 60, 44)));
        Page.Add(Ui.Text("IntroHint", "Pick a way to reach our support team", 22, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 88), new Vector2(Width - 60, 32)));
        (whatsAppButton, whatsAppBadge, whatsAppText) = Channel("WhatsApp", "Chat on WhatsApp", new Color(37, 168, 90));
        (telegramButton, telegramBadge, telegramText) = Channel("Telegram", "Chat on Telegram", new Color(34, 139, 210));
        (mailButton, _, mailText) = Channel("Mail", "Write to us", Ui.Violet);
        warning = Page.Add(Ui.Text("Warning", "", 22, Ui.Warning).At(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(Width - 60, 40)));
        whatsAppButton.OnClick += OnWhatsAppClick;
        telegramButton.OnClick += OnTelegramClick;
        mailButton.OnClick += OnMailClick;
        BackButton.OnClick += () =>
        {
            App.Track("fb_needhelp_back_button_clk");
            Close();
        };
    }

    public void OnShown()
    {
        issueTypes = App.Network.Listen<HelpIssueResponse>(Constants.HELP_ISSUE_RESPONSE, OnIssueTypes);
        App.Track("fb_needhelp_loaded");
        var data = App.Data;
        mailText.Text = data.supportEmailID ?? "";
        whatsAppText.Text = data.supportWhatsApp_MobNo;
        // TelegramUser can give null, which would leave a bare "@" here; the button is then hidden
        // just below, so it is not seen.
        telegramText.Text = "@" + SupportChat.TelegramUser(data.supportTelegram_MobNo);
        warning.Active = false;
        // A channel the configuration leaves out, or gives in a shape no link can be made of, is not offered.
        whatsAppButton.Active = SupportChat.WhatsAppNumber(data.supportWhatsApp_MobNo) is not null;
        telegramButton.Active = SupportChat.TelegramUser(data.supportTelegram_MobNo) is not null;
        // The address counts as usable if a mail link can be made of it; the link itself is thrown
        // away.
        mailButton.Active = WebUrl.TryMailTo(data.supportEmailID, "", out _);
        // A text that names both apps, in any case, marks both, and a missing one marks neither.
        var recommended = data.supportRecommentedApp ?? "";
        telegramBadge.Active = recommended.Contains("telegram", StringComparison.OrdinalIgnoreCase);
        whatsAppBadge.Active = recommended.Contains("whatsapp", StringComparison.OrdinalIgnoreCase);
        // Visible channels close up without gaps, each 112 + 20 = 132 below the last. With
        // WhatsApp hidden, Telegram takes HeaderHeight + 150 and mail HeaderHeight + 282.
        var y = HeaderHeight + 150;
        foreach (var button in new[] { whatsAppButton, telegramButton, mailButton })
        {
            if (!button.Active) continue;
            button.Position = new Vector2(0, y);
            y += ChannelHeight + 20;
        }
    }

    protected override void OnDestroy()
    {
        issueTypes?.Dispose();
        base.OnDestroy();
    }

    private void OnWhatsAppClick()
    {
        // Set before the request, because OnIssueTypes reads it when the reply comes. If the
        // player taps the other channel meanwhile, the list opens for the later choice.
        selectedHelpOption = WhatsApp;
        App.RestApi.GetHelpIssueSelectionData();
        App.Track("fb_needhelp_whatsapp_cta_clk");
    }

    private void OnTelegramClick()
    {
        // The result decides the outcome: true is tracked as a tap, false leads to the warning.
        if (SupportChat.ShareViaTelegramapp(App))
        {
            App.Track("fb_needhelp_telegram_cta_clk");
            return;
        }
        App.Track("fb_help_telegram_notinstall_warning_load");
        ShowWarning("Telegram not found");
    }

    private void OnMailClick()
    {
        selectedHelpOption = Email;
        App.RestApi.GetHelpIssueSelectionData();
        App.Track("fb_needhelp_mail_cta_clk");
    }

    /// <summary>An issue list that comes before a channel was chosen answers nobody's question.</summary>
    private void OnIssueTypes(HelpIssueResponse response)
    {
        // The screen may also be hidden by the time the reply arrives, and then no selection opens
        // over whatever is showing.
        if (selectedHelpOption.Length == 0 || !ActiveInHierarchy) return;
        // A reply without data still opens the selection, with an empty list.
        App.Popups?.InstantiateHelpIssueSelection(selectedHelpOption, response.data ?? []);
    }

    /// <summary>Shown for a while when the chosen chat could not be opened.</summary>
    public void ShowWarning(string text)
    {
        warning.Text = text;
        warning.Active = true;
        // Without this an older timer would cut a new warning short: with warnings at 0 and 2
        // seconds, the first timer would hide the second after 1 second instead of 3.
        warningTimer?.Stop();
        warningTimer = App.Host.Routines.Start(HideWarning(), this);
    }

    private IEnumerator<Wait> HideWarning()
    {
        yield return Wait.Seconds(WarningTime.TotalSeconds);
        warning.Active = false;
    }

    private (Button, Node, Label) Channel(string name, string caption, Color colour)
    {
        // Built at height zero; OnShown gives the visible buttons their places.
        var button = Page.Add(new Button(name + "Button") { Color = Color.White, CornerRadius = 24 }
            .At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Width - 60, ChannelHeight)));
        button.Add(new ImageNode(name + "Icon") { Color = colour, CornerRadius = 32 }.At(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64, 64)));
        // Covers the same rectangle as the icon and is added after it, so the letter lies on the
        // coloured disc. The name must not be empty, as its first character is cut out here.
        button.Add(Ui.Text(name + "Initial", name[..1], 32, Color.White).At(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64, 64)));
        button.Add(Ui.Text(name + "Caption", caption, 26, Ui.Ink, TextAlign.Left).At(new Vector2(0, 0.5f), new Vector2(108, -14), new Vector2(260, 36)));
        var detail = button.Add(Ui.Text(name + "Detail", "", 20, Ui.Muted, TextAlign.Left).At(new Vector2(0, 0.5f), new Vector2(108, 20), new Vector2(340, 30)));
        var badge = button.Add(new ImageNode(name + "Recommended") { Color = Ui.Gold, CornerRadius = 14 }
            .At(new Vector2(1, 1), new Vector2(-16, -12), new Vector2(150, 28)));
        badge.Add(Ui.Text("Text", "RECOMMENDED", 16, Ui.Ink).At(Vector2.Zero, Vector2.Zero, new Vector2(150, 28)));
        // Off until OnShown finds the channel recommended. The mail channel discards its badge
        // node, so its badge stays off.
        badge.Active = false;
        return (button, badge, detail);
    }
}
