/*
 * Supplies the heading, wording and load and close events for the liability explanation;
 * TdsExplanation builds the OK button and reports the events.
 */
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

public sealed class TDSLiabilityInfoPopup(KobrinApp app) : TdsExplanation(app, "TDS liability",
    "The TDS that would be deducted if you withdrew all your winnings now: 30% of your net winnings this financial year.",
    "fb_tdsdetails_liabilityinfo_popup_load", "fb_tdsdetails_liabilityinfo_popup_close")
{
    public const string TemplateName = "PR_TDSLiabilityInfo";
}
