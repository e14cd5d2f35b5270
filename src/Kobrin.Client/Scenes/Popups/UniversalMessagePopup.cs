namespace Kobrin.Client.Scenes.Popups;

/// <summary>
/// A server message. On a wallet page it confirms a payment and only closes; anywhere else the server has asked
/// the app to stop, so OK quits.
/// </summary>
public sealed class UniversalMessagePopup : MessagePopup
{
    private bool isWalletPage;

    public UniversalMessagePopup(KobrinApp app) : base(app, "Message", "", Ui.Violet, 'i')
    {
        AddButton("OkButton", "OK", Ui.Green, OnOk);
    }

    public void SetPopupMessage(string errorMsg, bool isWalletPage)
    {
        this.isWalletPage = isWalletPage;
        ShowServerMessage(errorMsg);
        App.Track(isWalletPage ? "fb_PaymentDone_popup_load" : "fb_servermessage_popup_load");
    }

    private void OnOk()
    {
        if (isWalletPage)
        {
            App.Track("fb_PaymentDone_popup_close");
            Close();
            return;
        }
        App.Track("fb_servermessage_popup_okay_clk");
        App.Quit();
    }
}
