namespace Kobrin.Client.Scenes.Popups;

/// <summary>Shows a given failure text with a way to try again.</summary>
public sealed class ErrorWarning : MessagePopup
{
    public ErrorWarning(KobrinApp app) : base(app, "Oops!", "", Ui.Warning, '!')
    {
        AddButton("CloseButton", "TRY AGAIN", Ui.Green, () =>
        {
            App.Track("fb_errormessage_popup_tryagain_clk");
            Close();
        });
        app.Track("fb_errormessage_popup_load");
    }

    public void SetErrorMessage(string errorMessage) => ShowServerMessage(errorMessage);
}
