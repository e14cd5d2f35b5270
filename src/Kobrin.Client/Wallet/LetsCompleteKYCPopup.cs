using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>Asked for by a money screen while a document is not verified: it leads to the KYC popup.</summary>
public sealed class LetsCompleteKYCPopup : MessagePopup
{
    public const string TemplateName = "PR_LetsCompleteKYC";

    public readonly Button closeButton, proceedButton;

    public LetsCompleteKYCPopup(KobrinApp app)
        : base(app, "Let's complete your KYC", "Verify your Aadhaar and PAN to withdraw your winnings and get your TDS certificates.", Ui.Link, '!')
    {
        closeButton = AddCloseCross(Close);
        proceedButton = AddButton("ProceedButton", "PROCEED", Ui.Green, () =>
        {
            Close();
            App.Track("fb_cashwallet_completekyc_cta_clk");
            App.Popups?.InstantiateKYCValidationPopup();
        });
    }
}
