/*
 * Gives the shared transfer detail card the template name, title and mail topic of a withdrawal.
 */
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

public sealed class WithdrawDetailPopup(KobrinApp app) : TransferDetailPopup(app, TemplateName, "Withdrawal Details")
{
    public const string TemplateName = "PR_WithdrawDetail";

    protected override string MailTopic => "Withdrawal";
}
