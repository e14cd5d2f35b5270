/*
 * Supplies the heading, wording and tracking events for the TDS paid explanation; TdsExplanation
 * does the rest.
 */
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

public sealed class TDSPaidInfoPopup(KobrinApp app) : TdsExplanation(app, "TDS paid",
    "The TDS already deducted from your withdrawals this financial year and paid to the government in your name.",
    "fb_tdsdetails_paidinfo_popup_load", "fb_tdsdetails_paidinfo_popup_close")
{
    public const string TemplateName = "PR_TDSPaidInfo";
}
