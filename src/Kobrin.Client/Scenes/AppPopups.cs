using Kobrin.Client.ServerLink;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.Scenes;

/// <summary>The app's popup templates; their names are what the stack's look-ups and the back-key rule test for.</summary>
public static class AppPopups
{
    public static PopupsHolder Build(KobrinApp app) => new()
    {
        popups =
        [
            PopupTemplate.Of(PrefabsPopupHandler.LoadingName, () => new LoadingScreen(app)),
            PopupTemplate.Of("PR_NetworkLost", () => new NetworkLost(app.Network)),
            PopupTemplate.Of(SlowNetwork.TemplateName, () => new SlowNetwork(app.Track)),
            PopupTemplate.Of("PR_UpdateAvailable", () => new ForceUpdate(app)),
            PopupTemplate.Of("PR_NewDeviceSignUpWarning", () => new NewDeviceSignUpWarning(app)),
            PopupTemplate.Of("PR_UserDeactivated", () => new UserDeactivated(app)),
            PopupTemplate.Of("PR_SigninPause", () => new SigninPausePopup(app)),
            PopupTemplate.Of(PrefabsPopupHandler.GeneralMessagesName, () => new GeneralMessagePopup(app)),
            PopupTemplate.Of("PR_UniversalMessages", () => new UniversalMessagePopup(app)),
            PopupTemplate.Of(PrefabsPopupHandler.SomethingWentWrongName, () => new SomethingWentWrong(app)),
            PopupTemplate.Of("PR_ErrorWarning", () => new ErrorWarning(app)),
            PopupTemplate.Of("PR_ErrorPopup", () => new ErrorPopup(app)),
        ],
    };
}
