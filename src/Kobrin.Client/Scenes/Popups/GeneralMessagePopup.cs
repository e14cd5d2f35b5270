namespace Kobrin.Client.Scenes.Popups;

/// <summary>A message from the server about the account, with a way to reach support.</summary>
public sealed class GeneralMessagePopup : MessagePopup
{
    public const string SupportTopic = "AccountReview";

    public GeneralMessagePopup(KobrinApp app) : base(app, "Account review", "", Ui.Violet, 'i')
    {
        AddButton("NeedHelpButton", "NEED HELP", Ui.Violet, () =>
        {
            App.Track("fb_lobby_accountreviewpopup_needhelp_clk");
            App.Options.UrlOpener.OpenMail(App.Data.supportEmailID, SupportTopic);
        });
        // Exempt from the back key, so this button is the way out.
        AddButton("OkButton", "OK", Ui.Green, () =>
        {
            App.Track("fb_lobby_accountreviewpopup_tryagain_clk");
            Close();
        });
    }

    public void SetPopupText(string errorCode, string errorMsg)
    {
        ShowServerMessage(errorMsg);
        App.Track("fb_lobby_accountreviewpopup_load", errorCode);
    }
}
