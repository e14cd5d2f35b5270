using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The one place every "error" reply is handled: screens hear it, analytics records it, a loading popup on top
/// goes, and the codes that concern the whole app end the session, force an update, pause sign-in, leave a game
/// or show a message.
/// </summary>
public sealed class ServerErrorHandler
{
    private readonly KobrinApp app;
    private bool sessionEnding;

    public ServerErrorHandler(KobrinApp app)
    {
        this.app = app;
        app.Host.Scenes.SceneChanged += scene => sessionEnding &= scene.Name != SceneNames.Login;
    }

    public void Register() =>
        app.Socket.RegisterMessageCallback<ErrorMessageResponse>(Constants.SERVER_ERROR_MESSAGE, OnErrorMessageResponse);

    /// <summary>Runs on whichever thread the reply came; the handling itself runs on the main thread, in arrival order.</summary>
    public void OnErrorMessageResponse(IServerResponse response)
    {
        if (response is not ErrorMessageResponse reply)
            return;
        var code = reply.error?.code ?? "";
        var message = reply.error?.message ?? "";
        app.Log.LogMessage("Error message " + message);
        app.Host.Dispatcher.Post(() => Handle(code, message));
    }

    public void ShowToastMessage(string text) => app.Native.ShowToast(text);

    private void Handle(string code, string message)
    {
        app.RaiseErrorMessage(code, message);
        app.Track("fb_ErrorCode", code);
        var popups = app.Popups;
        if (popups?.getCurrentPopup()?.Name.Contains(PopupNames.Loading, StringComparison.Ordinal) == true)
            popups.HidePopup();

        switch (ServerErrorTable.ActionFor(code))
        {
            case ServerErrorAction.EndSession:
                EndSession(null);
                break;
            case ServerErrorAction.EndSessionNewDevice:
                EndSession(StoreKeys.NewDeviceLogin);
                break;
            case ServerErrorAction.EndSessionDeactivated:
                EndSession(StoreKeys.UserDeactivated);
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
                app.Network.RaiseBankAccountError(message);
                break;
            case ServerErrorAction.LeaveGame:
                app.Data.session_id = "";
                app.SceneHandler.LoadScene(SceneNames.Lobby, 0.5f, 0);
                ShowToastMessage(message);
                break;
            case ServerErrorAction.NoGameExists:
                app.Log.LogMessage("No game exits ");
                break;
        }
    }

    /// <summary>
    /// The requests sent together after the splash all meet the same refusal; the first ends the session, and
    /// the rest, arriving on the way to the login screen or on it, find it ended: the warning is shown once.
    /// </summary>
    private void EndSession(string? reasonKey)
    {
        app.Data.Prefs.DeleteKey(Constants.BEARER_TOKEN);
        if (sessionEnding || app.SceneHandler.GetCurrentScene() == SceneNames.Login)
            return;
        if (reasonKey is not null)
            app.Data.Prefs.SetInt(reasonKey, 1);
        sessionEnding = true;
        app.SceneHandler.LoadScene(SceneNames.Login, 0.5f, 0);
    }
}
