/*
 * Passes TdsExplanation a title, the certificate text and the popup's load and close names, adding
 * only a template name.
 */
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

public sealed class TDSCertiInfoPopup(KobrinApp app) : TdsExplanation(app, "TDS certificates",
    "Each quarter with a deduction has a certificate you can download and use when you file your income tax return.",
    "fb_tdsdetails_details_popup_load", "fb_tdsdetails_details_popup_close")
{
    public const string TemplateName = "PR_TDSCertiInfo";
}
