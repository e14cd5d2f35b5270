/*
 * Lets the player pick a topic and passes it to WhatsApp or mail. The constructor builds a hidden
 * button for each known issue type, and SetMedium must follow to store the channel, show the
 * buttons the server listed and fit the card to them. A click runs OnSelect, which opens the
 * channel, records the choice and closes the popup.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Support;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The issue types to choose from before support is reached on the chosen channel. There is one button per
/// issue type support knows; only those the server lists are offered.
/// </summary>
public sealed class HelpIssueSelection : WalletCard
{
    public const string TemplateName = "PR_HelpIssueSelection";
    private const float RowHeight = 64, RowGap = 12, Top = 96;

    public readonly Node selectionPanel;

    /// <summary>The channel the issue goes to: <see cref="NeedHelp.WhatsApp"/> or mail.</summary>
    public string viaMedium = "";

    public HelpIssueSelection(KobrinApp app) : base(app, TemplateName, "Select Issue Type", Top + IssueTypes.Names.Count * (RowHeight + RowGap) + 24)
    {
        selectionPanel = Card.Add(new Node("SelectionPanel").At(new Vector2(0.5f, 0), new Vector2(0, Top), new Vector2(CardWidth - 2 * Margin, 0)));
        foreach (var name in IssueTypes.Names)
        {
            // The node's name is the key SetMedium compares with the server's list, so it must
            // stay equal to the issue name.
            var button = selectionPanel.Add(new Button(name, name) { Color = Ui.Paper, CornerRadius = 18, Active = false });
            button.Size = new Vector2(CardWidth - 2 * Margin, RowHeight);
            button.Label!.FontSize = 24;
            button.Label.Color = Ui.Violet;
            var topic = name;
            button.OnClick += () => OnSelect(topic);
        }
        CloseButton.OnClick += () =>
        {
            App.Track("fb_needhelp_issuetype_crossclose_clk");
            Close();
        };
    }

    public void SetMedium(string medium, IReadOnlyList<IssueData> issueDatas)
    {
        App.Track("fb_needhelp_issuetype_popup_loaded");
        viaMedium = medium;
        var y = 0f;
        // Rows keep the order of IssueTypes.Names, whatever order the server uses, and a skipped
        // button leaves no gap.
        foreach (var button in selectionPanel.Children)
        {
            button.Active = issueDatas.Any(issue => issue.name == button.Name);
            if (!button.Active) continue;
            button.Position = new Vector2(0, y);
            y += RowHeight + RowGap;
        }
        // Three offered issues give y = 3 * 76 = 228 and a card height of 96 + 228 + 12 = 336.
        Card.Size = new Vector2(CardWidth, Top + y + 12);
    }

    public void OnSelect(string topic)
    {
        App.Track("fb_needhelp_issuetype_clk");
        // Any other value, including the initial empty one, goes to mail.
        if (viaMedium == NeedHelp.WhatsApp)
        {
            if (!SupportChat.ShareViaWhatsapp(App, topic))
                (App.Popups?.checkPopupExistInStack(NeedHelp.TemplateName) as NeedHelp)?.ShowWarning("WhatsApp not found");
        }
        else
        {
            SupportMail.ShareViaEmail(App, topic, "");
        }
        // Spaces are removed to form the event name, so a topic "Add Cash" would end in
        // "AddCash_clk".
        var plain = topic.Replace(" ", "", StringComparison.Ordinal);
        App.Log.LogMessage("selection : " + plain);
        App.Track("fb_needhelp_issuetype_" + plain + "_clk");
        Close();
    }
}
