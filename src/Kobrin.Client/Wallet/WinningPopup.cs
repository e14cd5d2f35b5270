/*
 * Shows one balance movement on a card of five caption-and-value rows. The constructor only lays
 * the rows out; SetData must follow to fill them, and it picks the case in order: a tournament
 * reward, then an offer, then everything else as an entry. The heading chosen there also becomes
 * the mail topic.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// A balance movement in detail: winnings with their rank, an offer's reward, or a tournament entry (paid, or
/// free for an ad watched). The heading names the kind, and a mail about it names it too.
/// </summary>
public sealed class WinningPopup : TransactionDetailPopup
{
    public const string TemplateName = "PR_WinningPopup";
    public const string WinningsHeading = "Winnings", OfferHeading = "Offer Reward", EntryFeeHeading = "Entry Fee", FreeGameHeading = "Free Game";

    public readonly Label nameCaption, nameText, detailCaption, detailText, amount, transactionId, date;
    public readonly Node freeEntryPanel;

    public WinningPopup(KobrinApp app) : base(app, TemplateName, "")
    {
        nameText = Field("Name", "Tournament", 0);
        // Field hands back the value label only, so the caption is looked up by the row's id plus
        // "Caption"; SetData rewrites it for each kind of movement.
        nameCaption = (Label)Card.Find("NameCaption")!;
        detailText = Field("Detail", "Rank", 1);
        detailCaption = (Label)Card.Find("DetailCaption")!;
        amount = Field("Amount", "Amount", 2);
        transactionId = Field("TransactionId", "Transaction ID", 3);
        date = Field("Date", "Date", 4);
        freeEntryPanel = Card.Add(Ui.Text("FreeEntryPanel", "You played this game free by watching an ad", 18, Ui.Muted)
            .At(new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(CardWidth - 2 * Margin, 30)));
        // Hidden until SetData meets an entry whose sub-type is "AD_ENTRY".
        freeEntryPanel.Active = false;
    }

    /// <summary>
    /// Read from the label at call time, so a mail names the kind SetData chose last.
    /// </summary>
    protected override string MailTopic => Heading.Text;

    public void SetData(RewardDetails rewardData, bool isOffer, string offerName)
    {
        Opened();
        // The server's literal "invalid" counts as no tournament name, the same as null, and
        // leaves the row blank.
        nameText.Text = isOffer ? offerName : rewardData.tournament_name is null or "invalid" ? "" : rewardData.tournament_name;
        nameCaption.Text = isOffer ? "Offer Name" : "Tournament";
        // Tested before isOffer, so a reward of this type gets the rank row whatever the flag
        // says, while the name row above follows the flag alone.
        if (rewardData.type == "TOURNAMENT_REWARD")
        {
            Heading.Text = WinningsHeading;
            detailCaption.Text = "Rank";
            detailText.Text = rewardData.rank ?? "";
        }
        else if (isOffer)
        {
            Heading.Text = OfferHeading;
            detailCaption.Text = "";
            detailText.Text = "";
        }
        else
        {
            detailCaption.Text = "Tournament ID";
            detailText.Text = rewardData.tournament_id.ToString(CultureInfo.InvariantCulture);
            if (rewardData.sub_reference_type == "AD_ENTRY")
            {
                Heading.Text = FreeGameHeading;
                freeEntryPanel.Active = true;
                App.Track("fb_transactionhistory_freegame_popup_load");
            }
            else
            {
                // Types other than a tournament entry take their heading from the table the
                // transaction history uses.
                Heading.Text = rewardData.type == "TOURNAMENT_ENTRY" ? EntryFeeHeading : TransactionHistoryData.Heading(rewardData.type);
            }
        }
        TransactionHistoryData.ShowAmount(amount, rewardData);
        TransactionId = rewardData.transaction_id ?? "";
        transactionId.Text = TransactionId;
        date.Text = rewardData.transaction_date ?? "";
    }
}
