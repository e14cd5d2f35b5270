/*
 * Builds a fixed-text card whose one button tracks the tap and then closes it; the load event is
 * tracked on construction, once per instance.
 */
namespace Kobrin.Client.Scenes.Popups;

/// <summary>Sign-in is paused by the server for a while.</summary>
public sealed class SigninPausePopup : MessagePopup
{
    public SigninPausePopup(KobrinApp app)
        : base(app, "Sign-in paused", "Signing in is paused for a short while. Please try again later.", Ui.Gold, '!')
    {
        AddButton("OkayButton", "OKAY", Ui.Green, () =>
        {
            App.Track("fb_login_paused_popup_okay_clk");
            Close();
        });
        app.Track("fb_login_paused_popup_load");
    }
}
