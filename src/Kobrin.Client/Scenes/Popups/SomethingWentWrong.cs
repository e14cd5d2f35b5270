/*
 * Shows a fixed apology with one button that tracks the tap, then closes; constructing it already
 * tracks the load.
 */
namespace Kobrin.Client.Scenes.Popups;

/// <summary>The server failed or a game could not be recovered.</summary>
public sealed class SomethingWentWrong : MessagePopup
{
    public SomethingWentWrong(KobrinApp app)
        : base(app, "Something went wrong", "We could not finish that. Please try again in a moment.", Ui.Warning, '!')
    {
        AddButton("OkButton", "OK", Ui.Green, () =>
        {
            App.Track("fb_kyc_somethingwentwrong_popup_okay_clk");
            // Has no effect unless the popup's parent is a PrefabsPopupHandler.
            Close();
        });
        app.Track("fb_kyc_somethingwentwrong_popup_load");
    }
}
