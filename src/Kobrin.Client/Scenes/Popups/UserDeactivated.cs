namespace Kobrin.Client.Scenes.Popups;

/// <summary>Tells a player why the account can no longer sign in.</summary>
public sealed class UserDeactivated : MessagePopup
{
    public UserDeactivated(KobrinApp app)
        : base(app, "Account deactivated", "This account has been deactivated. Please contact support if you think this is a mistake.", Ui.Warning, '!')
    {
        AddButton("OkayButton", "OKAY", Ui.Green, () =>
        {
            App.Track("fb_login_deactivate_popup_okay_cta_clk");
            Close();
        });
        app.Track("fb_login_user_deactivate_popup_load");
    }
}
