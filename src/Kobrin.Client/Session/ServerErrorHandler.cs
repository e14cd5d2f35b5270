using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;

namespace Kobrin.Client.Session;

/// <summary>
/// The one place every "error" reply is handled: screens hear it, analytics records it, a loading popup on top
/// goes, and the codes that concern the whole app end the session, force an update, pause sign-in, leave a game
/// or show a message.
/// </summary>
public sealed class ServerErrorHandler(KobrinApp app)
{
    public void Register() =>
        app.Socket.RegisterMessageCallback<ErrorMessageResponse>(Constants.SERVER_ERROR_MESSAGE, OnErrorMessageResponse);

    /// <summary>Runs on whichever thread the reply came; the handling itself runs on the main thread, in arrival order.</summary>
    public void OnErrorMessageResponse(IServerResponse response)
    {
        if (response is not ErrorMessageResponse reply)
            return;
        var code = reply.error?.code ?? "";
        var message = reply.error?.message ?? "";
        GameLog.LogMessage("Error message " + message);
        app.Host.Dispatcher.Post(() => Handle(code, message));
    }

    public void ShowToastMessage(string text) => app.Native.ShowToast(text);

    private void Handle(string code, string message)
    {
        GameManager.RaiseErrorMessage(code, message);
        app.Track("fb_ErrorCode", code);
        var popups = app.Popups;
        if (popups?.getCurrentPopup()?.Name.Contains(PopupNames.Loading, StringComparison.Ordinal) == true)
            popups.HidePopup();

        switch (ServerErrorTable.ActionFor(code))
        {
            case ServerErrorAction.EndSession:
                EndSession();
                break;
            case ServerErrorAction.EndSessionNewDevice:
                app.Data.Prefs.SetInt(StoreKeys.NewDeviceLogin, 1);
                EndSession();
                break;
            case ServerErrorAction.EndSessionDeactivated:
                app.Data.Prefs.SetInt(StoreKeys.UserDeactivated, 1);
                EndSession();
                break;
            case ServerErrorAction.ForceUpdate:
                popups?.InstantiateForeUpdatePopup();
                break;
            case ServerErrorAction.SigninPaused:
                popups?.InstantiateSigninPausePopup();
                break;
            case ServerErrorAction.UniversalMessage:
                popups?.InstantiateUniversalMsgPopup(message, isWalletPage: false);
                break;
            case ServerErrorAction.GeneralMessage:
                popups?.InstantiateGeneralMessagePopup(code, message);
                break;
            case ServerErrorAction.BankAccountError:
                NetworkHandler.RaiseBankAccountError(message);
                break;
            case ServerErrorAction.LeaveGame:
                app.Data.session_id = "";
                app.SceneHandler.LoadScene(SceneNames.Lobby, 0.5f, 0);
                ShowToastMessage(message);
                break;
            case ServerErrorAction.NoGameExists:
                GameLog.LogMessage("No game exits ");
                break;
        }
    }

    private void EndSession()
    {
        app.Data.Prefs.DeleteKey(Constants.BEARER_TOKEN);
        app.SceneHandler.LoadScene(SceneNames.Login, 0.5f, 0);
    }
}
