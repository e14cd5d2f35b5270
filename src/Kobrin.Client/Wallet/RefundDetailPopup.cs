/*
 * Reuses TransferDetailPopup for refunds, supplying only the template name, title and mail topic.
 */
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

public sealed class RefundDetailPopup(KobrinApp app) : TransferDetailPopup(app, TemplateName, "Refund Details")
{
    public const string TemplateName = "PR_RefundDetail";

    protected override string MailTopic => "Refund";
}
