/*
 * Shows one entry of the wallet history through two stacked panels, one for balance movements and
 * one for withdrawals. SetHistoryData picks the panel by which part of the entry is present, then
 * ShowReward or ShowPayout fills its labels and switches its status markers. ShowAmount, Heading
 * and IsRefund are public static helpers that depend only on their arguments. The row attaches no
 * click handlers itself; it exposes its two buttons and the Entry they stand for.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// One row of the history: a balance movement (its header, name, amount, date and a credited or debited marker)
/// or a withdrawal (amount, where it went, date and its status marker). Tapping it opens its detail popup.
/// </summary>
public sealed class TransactionHistoryData : Node
{
    public const float Height = 124;
    public static readonly Color CashColour = new(22, 150, 80);
    public static readonly Color GemColour = new(132, 64, 214);
    private static readonly Color DebitColour = new(214, 64, 69), PendingColour = new(230, 150, 20), RefundColour = new(45, 120, 210);

    public readonly Button RewardButton, PayoutButton;
    public readonly Label header, nameText, amount, date, credited, debited;
    public readonly Label payoutAmount, paymentMode, payoutDate, success, pending, failed, refunded;

    /// <summary>Whether the movement is an offer's reward, and the name the row shows for it.</summary>
    public bool IsOffer { get; private set; }

    public HistoryList? Entry { get; private set; }

    /// <summary>
    /// Builds both panels up front, each filling the row, with empty texts and hidden markers.
    /// Nothing meaningful shows until SetHistoryData runs.
    /// </summary>
    public TransactionHistoryData() : base("TransactionRow")
    {
        Size = new Vector2(0, Height);
        RewardButton = Add(Panel("RewardPanel"));
        header = RewardButton.Add(Ui.Text("Header", "", 20, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 16), new Vector2(260, 28)));
        nameText = RewardButton.Add(Ui.Text("Name", "", 24, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 46), new Vector2(300, 34)));
        date = RewardButton.Add(Ui.Text("Date", "", 18, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 80), new Vector2(300, 26)));
        amount = RewardButton.Add(Ui.Text("Amount", "", 28, CashColour, TextAlign.Right).At(new Vector2(1, 0), new Vector2(-24, 22), new Vector2(170, 38)));
        credited = RewardButton.Add(Marker("Credited", "Credited", CashColour));
        debited = RewardButton.Add(Marker("Debited", "Debited", DebitColour));

        PayoutButton = Add(Panel("PayoutPanel"));
        PayoutButton.Add(Ui.Text("Header", "Withdrawal", 20, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 16), new Vector2(260, 28)));
        paymentMode = PayoutButton.Add(Ui.Text("PaymentMode", "", 24, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 46), new Vector2(300, 34)));
        payoutDate = PayoutButton.Add(Ui.Text("Date", "", 18, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 80), new Vector2(300, 26)));
        payoutAmount = PayoutButton.Add(Ui.Text("Amount", "", 28, CashColour, TextAlign.Right).At(new Vector2(1, 0), new Vector2(-24, 22), new Vector2(170, 38)));
        success = PayoutButton.Add(Marker("Success", "Completed", CashColour));
        pending = PayoutButton.Add(Marker("Pending", "Pending", PendingColour));
        failed = PayoutButton.Add(Marker("Failed", "Failed", DebitColour));
        refunded = PayoutButton.Add(Marker("Refunded", "Refunded", RefundColour));
    }

    /// <summary>Refund types of a payout: as its type, the row reads as refunded whatever its status says.</summary>
    public static bool IsRefund(string? type) => type is "REFUND" or "PAYOUT_AUTO_REFUND" or "PAYOUT_BANK_REFUND";

    /// <summary>
    /// Can be called again for another entry: panel visibility is set on each call, and a filled
    /// panel has all its texts and markers rewritten. An entry with neither part leaves both panels
    /// hidden.
    /// </summary>
    public void SetHistoryData(HistoryList entry)
    {
        Entry = entry;
        RewardButton.Active = entry.wallet is not null;
        PayoutButton.Active = entry.payout is not null;
        if (entry.wallet is { } wallet) ShowReward(wallet);
        if (entry.payout is { } payout) ShowPayout(payout);
    }

    /// <summary>
    /// Turns the movement's type into a heading, a default name and the IsOffer flag. The AD_ENTRY
    /// case has to stand before the general TOURNAMENT_ENTRY case, which would otherwise match
    /// first. Unlisted types get their heading from Heading and do not count as offers.
    /// </summary>
    private void ShowReward(RewardDetails wallet)
    {
        (var heading, var name, IsOffer) = wallet.type switch
        {
            "TOURNAMENT_ENTRY" when wallet.sub_reference_type == "AD_ENTRY" => ("Free Game", wallet.tournament_name, false),
            "TOURNAMENT_ENTRY" => ("Entry Fee", wallet.tournament_name, false),
            "TOURNAMENT_REWARD" => ("Winnings", wallet.tournament_name, false),
            "BREAK_THE_POT_REWARD" => ("Offer Reward", "Break the pot", true),
            "DAILY_REWARD" => ("Offer Reward", "Daily Reward", true),
            "PLAY_SUPER_CASH" => ("Offer Reward", "Big Cash Unlock", true),
            "PLAY_FREE_ROLL" => ("Offer Reward", "Super Cash Unlock", true),
            _ => (Heading(wallet.type), wallet.tournament_name, false),
        };
        // A usable tournament name replaces the default, also for offers: DAILY_REWARD with the
        // name "Gold Cup" shows "Gold Cup", while an empty name or "invalid" leaves "Daily
        // Reward".
        if (wallet.tournament_name is { Length: > 0 } tournament && tournament != "invalid") name = tournament;
        header.Text = heading;
        // Catches the types whose default is the tournament name itself, so the literal "invalid"
        // is shown as a blank.
        nameText.Text = name is null or "invalid" ? "" : name;
        // Only the exact value "DEBIT" counts as a debit; a null or any other flow is marked as
        // credited.
        var debit = wallet.flow == "DEBIT";
        debited.Active = debit;
        credited.Active = !debit;
        ShowAmount(amount, wallet);
        date.Text = wallet.transaction_date ?? "";
    }

    /// <summary>
    /// Fills the withdrawal panel. An unknown payment mode leaves its line blank, and an unknown
    /// status activates no marker unless the type is a refund.
    /// </summary>
    private void ShowPayout(PayOutDetails payout)
    {
        payoutAmount.Text = Constants.RuppesIcon + payout.amount;
        payoutDate.Text = payout.transaction_date ?? "";
        paymentMode.Text = payout.payment_mode switch
        {
            "UPI" => "To UPI ID",
            "BANK_TRANSFER" => "To Bank Account",
            _ => "",
        };
        var refund = IsRefund(payout.type);
        success.Active = payout.transaction_status == "COMPLETED";
        pending.Active = payout.transaction_status == "PENDING";
        // A refund type suppresses the failed marker: PAYOUT_BANK_REFUND with status FAILED shows
        // only Refunded. The refund can also be named by the status, which is why IsRefund is
        // applied to both fields.
        failed.Active = payout.transaction_status == "FAILED" && !refund;
        refunded.Active = refund || IsRefund(payout.transaction_status);
    }

    /// <summary>A movement's amount with its currency's icon, in the currency's colour; "currency_type" "1" is gems.</summary>
    public static void ShowAmount(Label label, RewardDetails wallet)
    {
        // Any currency type other than "1", null included, is shown as cash. The gem icon is
        // followed by a space, the cash icon is not.
        var gems = wallet.currency_type == "1";
        label.Text = (gems ? Constants.GemsIcon + " " : Constants.RuppesIcon) + wallet.amount;
        label.Color = gems ? GemColour : CashColour;
    }

    /// <summary>A movement of a kind without a line of its own is headed by its kind, as words.</summary>
    public static string Heading(string? type) =>
        string.IsNullOrEmpty(type) ? "Transaction" : type == "TDS" ? "TDS" : System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(type.Replace('_', ' ').ToLowerInvariant());

    private static Button Panel(string name) => new Button(name) { Color = Color.White, CornerRadius = 20, PressedTint = new Color(235, 232, 245), FillParent = true };

    /// <summary>
    /// The markers of a panel share one position below the amount and start hidden, so the Show
    /// methods decide which is seen.
    /// </summary>
    private static Label Marker(string name, string text, Color colour)
    {
        var label = Ui.Text(name, text, 18, colour, TextAlign.Right).At(new Vector2(1, 0), new Vector2(-24, 70), new Vector2(170, 28));
        label.Active = false;
        return label;
    }
}
