/*
 * Pairs each popup name with a factory and adds typed opening methods to the popup handler.
 * KobrinApp calls Build once in its constructor, and AppScene gives the resulting holder to its
 * own handler, so scenes share the templates but not the stack. An opening method asks OpenPopup
 * for a popup by type and, where the popup needs data, passes a setUp callback that fills it in.
 * Methods that allow one copy first look the name up in the stack and return null if it is there.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The app's popup templates, whose names are what the stack's look-ups and the back-key rule test for, and the
/// opening operations of the app's own popups, in the popup handler's one pattern.
/// </summary>
public static class AppPopups
{
    /// <summary>
    /// The factories must stay lambdas: this runs before the app's constructor assigns Network, so
    /// building NetworkLost here would hand it null.
    /// </summary>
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

    /// <summary>
    /// Asks for the push before setUp, unlike the other openers here, so the resume step is meant
    /// to run with the screen already on the stack.
    /// </summary>
    public static LoadingScreen? InstantiatLoadingScreenPrefabs(this PrefabsPopupHandler popups, bool isGameResume) =>
        popups.OpenPopup<LoadingScreen>(playSound: false, setUp: popup =>
        {
            // The popup supplies its own timer value; when isGameResume is false the callback
            // leaves it untouched.
            if (isGameResume) popup.OnGameResume(popup.ResumeTimerValue());
        }, pushBeforeSetUp: true);

    /// <summary>At most one: a splash request sent again meets the same refusal and must not stack a second copy.</summary>
    public static ForceUpdate? InstantiateForeUpdatePopup(this PrefabsPopupHandler popups) =>
        popups.checkPopupExistInStack(PrefabsPopupHandler.ForceUpdateName) is null ? popups.OpenPopup<ForceUpdate>(playSound: true) : null;

    public static NewDeviceSignUpWarning? InstantiateNewUserSignupWarning(this PrefabsPopupHandler popups) => popups.OpenPopup<NewDeviceSignUpWarning>(playSound: false);

    public static UserDeactivated? InstantiateUserDeactivatedPopup(this PrefabsPopupHandler popups) => popups.OpenPopup<UserDeactivated>(playSound: false);

    public static SigninPausePopup? InstantiateSigninPausePopup(this PrefabsPopupHandler popups) => popups.OpenPopup<SigninPausePopup>(playSound: true);

    /// <summary>
    /// While one is in the stack, a second call returns null and its code and message are dropped;
    /// the popup already there keeps its text.
    /// </summary>
    public static GeneralMessagePopup? InstantiateGeneralMessagePopup(this PrefabsPopupHandler popups, string errorCode, string errorMsg) =>
        popups.checkPopupExistInStack(PrefabsPopupHandler.GeneralMessagesName) is null
            ? popups.OpenPopup<GeneralMessagePopup>(playSound: false, setUp: popup => popup.SetPopupText(errorCode, errorMsg))
            : null;

    /// <summary>
    /// No stack check here, so two calls request two popups, each with its own message.
    /// </summary>
    public static UniversalMessagePopup? InstantiateUniversalMsgPopup(this PrefabsPopupHandler popups, string errorMsg, bool isWalletPage) =>
        popups.OpenPopup<UniversalMessagePopup>(playSound: true, setUp: popup => popup.SetPopupMessage(errorMsg, isWalletPage));

    public static SomethingWentWrong? ShowSomethingWentWrongPopup(this PrefabsPopupHandler popups) =>
        popups.checkPopupExistInStack(PrefabsPopupHandler.SomethingWentWrongName) is null ? popups.OpenPopup<SomethingWentWrong>(playSound: true) : null;

    public static ErrorWarning? InstantiateWarningPopup(this PrefabsPopupHandler popups, string errorMessage) =>
        popups.OpenPopup<ErrorWarning>(playSound: false, setUp: popup => popup.SetErrorMessage(errorMessage));

    /// <summary>
    /// Has no stack check either, so repeated errors each request a popup.
    /// </summary>
    public static ErrorPopup? InstantiateErrorPrefabs(this PrefabsPopupHandler popups, string errorCode, string errorMsg) =>
        popups.OpenPopup<ErrorPopup>(playSound: false, setUp: popup => popup.ErrorHanlder(errorCode, errorMsg));
}
