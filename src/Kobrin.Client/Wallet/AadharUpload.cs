using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>The Aadhaar is not linked to a mobile number, so it cannot be checked by OTP: photos of the card go to the KYC mailbox instead.</summary>
public sealed class AadharUpload : MessagePopup
{
    public const string TemplateName = "PR_AadharUpload";

    public readonly Button closeButton, uploadButton;

    public AadharUpload(KobrinApp app)
        : base(app, "Oops!", "This Aadhaar is not linked to a mobile number. Mail us photos of its front and back and we will verify it for you.", Ui.Warning, '!')
    {
        Message.Wrap = true;
        closeButton = AddCloseCross(Close);
        uploadButton = AddButton("UploadButton", "UPLOAD AADHAAR", Ui.Green, () =>
        {
            App.Track("fb_kyc_oops_upload_aadhar_cta_clk");
            SupportMail.ShareViaEmail(App, KYCValidation.AadhaarTopic, KYCValidation.AadhaarBody);
            Close();
        });
    }
}
