using Kobrin.Client.Board;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.GameScreen;

/// <summary>
/// The game screen's side of the app: it builds the game scene with its headers, clock, score display and popup
/// stack, gives the board its link to the server, and carries a game from its end to the result popup.
/// </summary>
public sealed class GameSession : IGameLink, IGameSessionHooks
{
    public const string ResultErrorEmpty = "ER33019";
    public const string ResultErrorNoGame = "ER11055";
    private const string DirectEntryRoutine = "EnterDirectinGameplay";

    public GameSession(KobrinApp app)
    {
        App = app;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. GameScreenPopups.Build(app)];
        app.Network.Game = this;
        Replies = new GameReplies(app, this);
        app.Host.Scenes.Persistent.Add(new FPSDisplay());
    }

    public KobrinApp App { get; }

    /// <summary>What the game's answers do to the game screen.</summary>
    public GameReplies Replies { get; }

    private NetworkHandler Network => App.Network;

    private Host Host => App.Host;

    /// <summary>The open game scene, if the game scene is on screen.</summary>
    public ApplicationHandler? Scene => Host.Scenes.Active as ApplicationHandler;

    public GameManager? Controller => Scene?.gameManager;

    /// <summary>Builds the game scene: the board, then the game screen's own parts over it, and its popup stack on top.</summary>
    public ApplicationHandler CreateScene()
    {
        var scene = new ApplicationHandler(App.Data, this);
        scene.Add(new GameScreenHud(App, scene));
        scene.Add(new PrefabsPopupHandler { popupsHolder = App.PopupTemplates, Log = App.Log });
        scene.gameManager.OnGameEnded += GameEndResult;
        return scene;
    }

    // What the board asks of the app.

    public bool IsOnline => App.Data.CheckInternetConnection();

    public bool IsSocketAlive => App.Socket.IsConnectionAlive();

    public string? TopPopupName => App.Popups?.getCurrentPopup()?.Name;

    public void ShowNetworkLost() => App.RestApi.OpenNetworkLostPopup();

    public int UnconfirmedCount => Network.UnconfirmedSelections().Count;

    public void SendDiceSelection(DiceData selection) => Network.SendDiceSelection(selection);

    public bool DiceTrainRequestOutstanding
    {
        get => Network.Awaits(PendingAnswers.DiceTrain);
        set
        {
            if (value)
                Network.Await(PendingAnswers.DiceTrain);
            else
                Network.Settle(PendingAnswers.DiceTrain);
        }
    }

    public void SendDiceTrainRequest() => App.Socket.SendMessage(RequestFactory.CreateDiceTrainRequest(App.Data), false);

    public void SendLetsPlay() => App.Socket.SendMessage(RequestFactory.CreateStartTimeRequest(App.Data), false);

    public void ResumeFromBackground()
    {
        if (Controller is not { } controller)
            return;
        var popups = App.Popups;
        if (popups is not null && popups.getPopupCount() == 0)
            popups.InstantiatLoadingScreenPrefabs(false);
        if (IsOnline && IsSocketAlive)
        {
            controller.UpdateGameState(GameState.Paused);
            Network.SendBonusTimeRequest();
        }
        else if (IsOnline)
        {
            Host.Routines.Start(App.Data.CheckAPIHeartBeat(ok =>
            {
                if (ok) Network.MakeReconnection();
            }));
        }
    }

    public void Track(string eventName, string value) => App.Track(eventName, value);

    public bool Vibrate() => false;

    // What the connection asks of the game.

    public bool HasRunningGame => Controller is { gameState: not GameState.None };

    public void PauseGame() => Controller?.UpdateGameState(GameState.Paused);

    public void CheckDirectGameLunch() => Replies.CheckDirectGameLunch();

    public void PlayAgainAfterVideo()
    {
        App.SceneHandler.StartDiceLoading();
        Host.Routines.Start(DirectEntryRoutine, EnterAfter(1));
    }

    public void PlayAgain()
    {
        Network.ConnectSocket();
        App.SceneHandler.ActiveJoinLobbyAnimationScreen();
    }

    private IEnumerator<Wait> EnterAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        Replies.EnterDirectinGameplay();
    }

    // The end of a game.

    /// <summary>
    /// The game has ended for the rules: with the server's result at hand it is shown at once; otherwise the score
    /// goes to the server, every 2 seconds, until the result comes.
    /// </summary>
    public void GameEndResult(GameEndResponseData? result)
    {
        App.Sound.StopMusic();
        var popups = App.Popups;
        popups?.HidePopup();
        if (result is not null)
        {
            ShowResult(result);
        }
        else
        {
            Network.Await(PendingAnswers.ScoreSubmission);
            popups?.InstantiatLoadingScreenPrefabs(false);
            Network.GameEndConnectionCheck();
            Network.EnqueueGameEnd(EndOfGameAction.ScoreSubmit);
        }
        if (Controller is { } controller)
            controller.isGameEnd = true;
    }

    /// <summary>A set-up that carries a finished game's result: the game ends with it, wherever the player is.</summary>
    public void EndWithResult(GameEndResponseData result)
    {
        if (Controller is { } controller)
        {
            controller.UpdateGameState(GameState.Ended, result);
            return;
        }
        App.SceneHandler.HideTransaction();
        App.Popups?.HideAllPopup();
        ShowResult(result);
    }

    /// <summary>"gameResult", on the main thread.</summary>
    public void OnGameEndResponse(GameEndResponse response)
    {
        // The score goes again every 2 seconds until its result comes, so a slow server answers it more than once.
        // Once a result has been shown (the submission settled, the session forgotten) a repeat is dropped: it would
        // put the result back over the player's next step, drop that step, and lose a tap on the popup it replaced.
        if (!Network.Awaits(PendingAnswers.ScoreSubmission) && App.Data.session_id.Length == 0)
            return;
        Network.TakeGameEnd();
        Network.Settle(PendingAnswers.ScoreSubmission);
        if (string.IsNullOrEmpty(response.error?.code))
        {
            if (response.data is { } result)
                LoadGameEndScreen(result);
            return;
        }
        var code = response.error!.code!;
        App.Track("Dev_gameEndError", code);
        if ((code == ResultErrorEmpty || code == ResultErrorNoGame) && Host.Scenes.Active?.Name == SceneNames.Game)
        {
            App.Popups?.HideAllPopup();
            if (Controller is not null)
            {
                Network.CloseConnection();
                App.RestApi.GetLobbyTournaments();
            }
        }
    }

    public void LoadGameEndScreen(GameEndResponseData result)
    {
        App.Popups?.HideAllPopup();
        App.Track("fb_gameboard_yourscore_load");
        ShowResult(result);
    }

    private void ShowResult(GameEndResponseData result) =>
        App.Popups?.OpenPopup<GameEnd>(playSound: false, setUp: popup => popup.GameEndFromInit(result));
}
