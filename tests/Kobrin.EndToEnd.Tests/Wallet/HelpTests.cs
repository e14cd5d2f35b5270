/*
 * Walks the help screens of the running app against a real backend, after a login through the
 * screens. One test sets the support channels in the server's configuration and follows the taps
 * from the lobby menu to the chat link. The other sends a ticket request directly and follows the
 * popup that confirms it.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.AppFlow;

namespace Kobrin.EndToEnd.Tests.Wallet;

public sealed class HelpTests
{
    [Fact]
    public async Task Help_offers_only_the_configured_channels_and_opens_the_chat_with_the_chosen_issue_escaped()
    {
        // The empty Telegram entry must hide that button, and the recommended channel decides
        // which one gets the badge. The number carries a plus, a space and a dash on purpose, as
        // the link may hold digits only.
        await using var rig = await FlowRig.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:AppConfig:SupportWhatsapp"] = "+91 98765-43210",
            ["Kobrin:AppConfig:SupportTelegram"] = "",
            ["Kobrin:AppConfig:RecommendedSupportChannel"] = "whatsapp",
        });
        rig.LogInThroughTheScreens();
        // The daily reward greets a new player; waited for and put away, it cannot come up over the help screen.
        rig.RunUntil(() => rig.Data.playersData is not null && rig.PopupsNamed(DailyRewardsHanlder.TemplateName) == 1);
        rig.Popups!.HideAllPopup();

        rig.Host.Tap(((LobbyScene)rig.Host.Scenes.Active!).lobbyHUD.menuButton);
        var menu = Assert.IsType<UserProfile>(rig.Popups!.getCurrentPopup());
        Assert.NotNull(menu.HowToPlay);
        rig.Host.Tap(menu.helpButton);
        var help = Assert.IsType<NeedHelp>(rig.Popups.getCurrentPopup());
        Assert.True(help.whatsAppButton.ActiveInHierarchy);
        Assert.True(help.whatsAppBadge.ActiveInHierarchy);
        Assert.False(help.telegramButton.ActiveInHierarchy);
        Assert.True(help.mailButton.ActiveInHierarchy);
        Assert.Equal("support@kobrin.example", help.mailText.Text);

        rig.Host.Tap(help.whatsAppButton);
        rig.RunUntil(() => rig.Popups.getCurrentPopup() is HelpIssueSelection);
        var issues = (HelpIssueSelection)rig.Popups.getCurrentPopup()!;
        // Inactive children are left out, and the comparison also fixes the order of the issues.
        var offered = issues.selectionPanel.Children.Where(b => b.Active).Select(b => b.Name).ToList();
        Assert.Equal(Kobrin.Protocol.Support.IssueTypes.Names, offered);
        rig.Host.Tap(issues.selectionPanel.Find("Payment Issue")!);

        // Unescaped, the text reads "Kobrin -Support : ", the player's number, then " | Payment
        // Issue". Assert.Single also proves that only one link was opened.
        Assert.Equal(
            "https://api.whatsapp.com/send?phone=919876543210&text=Kobrin%20-Support%20%3A%20" + FlowRig.Number + "%20%7C%20Payment%20Issue",
            Assert.Single(rig.Opened));
        // The event name carries the issue without its space.
        Assert.True(rig.EventSent("fb_needhelp_issuetype_PaymentIssue_clk"));
        // The selection has closed itself and the same help popup is on top again, not a new one.
        Assert.Same(help, rig.Popups.getCurrentPopup());
    }

    [Fact]
    public async Task A_ticket_the_server_opens_is_confirmed_with_its_number()
    {
        await using var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();

        rig.App.RestApi.SendNeedHelp(RequestFactory.CreateNeedHelpRequest("My withdrawal has not arrived & I waited 3 days"));
        rig.RunUntil(() => rig.Popups?.getCurrentPopup() is IssueRaisedPopup);

        var raised = (IssueRaisedPopup)rig.Popups!.getCurrentPopup()!;
        // The server picks the number, so only a "#" with something after it can be expected.
        Assert.Matches("^#.+", raised.ticketText.Text);
        rig.Host.Tap(raised.okayButton);
        // Looks through the whole stack, so a popup merely covered by another would fail.
        Assert.Null(rig.Popups.checkPopupExistInStack(IssueRaisedPopup.TemplateName));
        Assert.True(rig.EventSent("fb_help_issueraised_okay_cta_clk"));
    }
}
