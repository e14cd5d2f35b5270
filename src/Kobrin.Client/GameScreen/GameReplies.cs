using System.Globalization;
using Kobrin.Client.Board;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.GameScreen;

/// <summary>
/// What the game's answers mean for the game screen: the set-up, the confirmations, the dice train, the replay
/// of unconfirmed selections, the bonus time after a connection loss and the result; and the resumes after a
/// connection loss or a restart. The link delivers every answer on the main thread, in the order it arrived, so
/// the board's data is only ever touched from there.
/// </summary>
public sealed class GameReplies
{
    public const string DiceTimeOverCode = "ER33010";
    public const string EmptyBulkCode = "ER33019";
    public const double LoadingHideDelay = 2;
    /// <summary>How long a refused game's error waits for the lobby to replace the game scene.</summary>
    public const double LobbyWaitSeconds = 10;
    private const string HideLoadingRoutine = "HideLoadingPopup";

    private readonly KobrinApp app;
    private readonly GameSession session;

    /// <summary>Names the game's answer types to the link, which registers them each time it asks for the socket.</summary>
    public GameReplies(KobrinApp app, GameSession session)
    {
        this.app = app;
        this.session = session;
        Network.OnGameMessage<InitGameResponse>(InitGameResponse.Kind, OnInitGame);
        Network.OnGameMessage<Diceselectionconfirmation>(Diceselectionconfirmation.Kind, OnDiceSelectConfirm);
        Network.OnGameMessage<DiceTrainResponse>(DiceTrainResponse.Kind, OnDiceTrainResponse);
        Network.OnGameMessage<BulkDiceSelectionResponse>(BulkDiceSelectionResponse.Kind, OnBulkDiceSelectionResponse);
        Network.OnGameMessage<BonusTimeResponse>(BonusTimeResponse.Kind, OnBonusTimeResponse);
        Network.AddGameMessageType<StartTimeResponse>(StartTimeResponse.Kind, OnLetsPlayResponse);
        Network.AddGameMessageType<StartGameResponse>(StartGameResponse.Kind, OnStartGameResponse);
        Network.AddGameMessageType<SyncTimeResponse>(SyncTimeResponse.Kind, OnSyncTimeResponse);
        Network.AddGameMessageType<SubmitGameScoreResponse>(SubmitGameScoreResponse.Kind, OnGameScoreResponse);
        Network.OnGameMessage<GameEndResponse>(GameEndResponse.Kind, session.OnGameEndResponse);
    }

    private NetworkHandler Network => app.Network;

    private GameData Data => app.Data;

    private ApplicationHandler? GameScene => app.Host.Scenes.Active as ApplicationHandler;

    private GameManager? Controller => GameScene?.gameManager;

    private GameState State => Controller?.gameState ?? GameState.None;

    private static bool HasCode(ErrorData? error) => !string.IsNullOrEmpty(error?.code);

    private bool IsOpen(string nameContains) => app.Popups?.checkPopupExistInStack(nameContains) is not null;

    private void RemoveFromTrain(int index) => Data.diceTrainIndex?.RemoveAll(d => d.index == index);

    public void OnInitGame(InitGameResponse response)
    {
        Network.ClearGameEnd();
        if (HasCode(response.error))
        {
            Data.session_id = "";
            ShowTournamentError(response.error!.code!, response.error.message ?? "");
            return;
        }
        if (response.data?.result is { } result)
        {
            Data.Log.LogMessage("======game end");
            // The result may be another game's than the one last played here: it is checked by its own set-up.
            Data.Game.fairDeal = response.data.game is { } ended ? FairDealCheck.Of(ended) : null;
            session.EndWithResult(result);
            return;
        }
        if (response.data?.game is not { } game)
        {
            Data.Log.LogWarning("a game set-up without a game was ignored");
            return;
        }
        if (Data.tournamentid != game.tournament_id)
            app.Track("fb_gameboard_load_dynamicID_status",
                Data.tournamentid.ToString(CultureInfo.InvariantCulture) + "_" + game.tournament_id.ToString(CultureInfo.InvariantCulture));
        Data.tournamentid = game.tournament_id;
        Data.Game = RunningGame.Of(game);
        Network.Settle(PendingAnswers.DiceSelection | PendingAnswers.BonusTime | PendingAnswers.ScoreSubmission | PendingAnswers.DiceTrain);
        Network.ClearUnconfirmed();
        Network.SaveUpdatedDiceList();
        LoadGameScene();
    }

    public void OnDiceSelectConfirm(Diceselectionconfirmation response)
    {
        if (HasCode(response.error))
        {
            var code = response.error!.code!;
            if (code == DiceTimeOverCode)
                Data.isDiceGameExits = true;
            Network.ClearUnconfirmed();
            app.Track("fb_diceSelection_Error", code + " " + response.error.message);
            EndOnError();
            Network.Settle(PendingAnswers.DiceSelection);
            CloseLoading();
            return;
        }
        if (response.data is not { } confirmed)
            return;
        Network.RemoveConfirmed(confirmed.index, confirmed.dice_number, confirmed.sync_time);
        RemoveFromTrain(confirmed.index);
        Data.Log.LogMessage("=====dice train index removed new===== " + confirmed.index + " " + confirmed.dice_number);
        Network.Settle(PendingAnswers.DiceTrain | PendingAnswers.DiceSelection);
        CloseLoading();
    }

    /// <summary>An error answer in play: no moves are left, the game ends and its session is forgotten.</summary>
    private void EndOnError()
    {
        Data.Totalmoves = 0;
        Controller?.UpdateGameState(GameState.Ended);
        Data.session_id = "";
        Network.Settle(PendingAnswers.DiceTrain);
    }

    public void OnDiceTrainResponse(DiceTrainResponse response)
    {
        Network.Settle(PendingAnswers.DiceTrain);
        if (HasCode(response.error))
        {
            app.Track("fb_diceTrain_Error", response.error!.code + " " + response.error.message);
            EndOnError();
            return;
        }
        Data.Game.fairDeal?.Add(response.data?.dice_dep);
        var train = Data.diceTrainIndex ??= [];
        foreach (var dice in response.data?.dice_dep ?? [])
            if (dice is not null && !train.Exists(d => d.index == dice.index))
                train.Add(dice);
    }

    public void OnBulkDiceSelectionResponse(BulkDiceSelectionResponse response)
    {
        var groups = response.data;
        if (HasCode(response.error) || groups?.corrupted?.data is { Count: > 0 })
        {
            Network.ClearUnconfirmed();
            if (response.error?.code == EmptyBulkCode)
            {
                Data.Log.LogMessage("Empty bulk dice train response ");
            }
            else if (app.Host.Scenes.Active?.Name == SceneNames.Game)
            {
                Network.SaveUpdatedDiceList();
                Data.Prefs.SetInt(StoreKeys.Corrupted, 1);
                Network.CloseConnection();
                app.RestApi.GetUserDetails();
                app.RestApi.GetLobbyTournaments();
                return;
            }
        }
        foreach (var dice in groups?.processed?.data ?? [])
        {
            if (dice is null) continue;
            Network.RemoveConfirmed(dice.index, dice.dice_number, dice.sync_time);
            RemoveFromTrain(dice.index);
        }
        foreach (var dice in groups?.unprocessed?.data ?? [])
        {
            if (dice is null) continue;
            if (dice.status == DiceData.ValidStatus)
                Network.RemoveConfirmed(dice.index, dice.dice_number, dice.sync_time);
            RemoveFromTrain(dice.index);
        }
        Network.SaveUpdatedDiceList();
        if (!Data.isDirectGameLaunch)
            app.Host.Routines.Start(HideLoadingRoutine, HideLoadingAfter());
        else if (State == GameState.None)
            Network.iNetwork.SendMessage(RequestFactory.CreateInitGameRequest(Data), false);
    }

    public void OnBonusTimeResponse(BonusTimeResponse response)
    {
        Network.Settle(PendingAnswers.BonusTime);
        if (HasCode(response.error))
        {
            Data.Log.LogMessage("CheckConnectionAlive stop in bonustime");
            Network.StopGameMonitor();
            if (response.error!.code == DiceTimeOverCode && Data.Totalmoves == 0)
            {
                if (Data.CheckInternetConnection())
                    app.RestApi.GetGameResult();
                else
                    Data.session_id = "";
                return;
            }
            InstTimeupBonusPopup();
            return;
        }
        Data.RemainingNetworkTime = (response.data?.total_bonus_time ?? 0) - (response.data?.bonus_time_used ?? 0);
        if (Data.RemainingNetworkTime > 0)
            ResumeGameOnReconnect();
        else
            InstTimeupBonusPopup();
    }

    public void OnLetsPlayResponse(IServerResponse response)
    {
    }

    public void OnStartGameResponse(IServerResponse response)
    {
    }

    public void OnSyncTimeResponse(IServerResponse response)
    {
    }

    public void OnGameScoreResponse(IServerResponse response)
    {
        if (response is SubmitGameScoreResponse reply)
            Data.Log.LogMessage("Message score: " + reply.message);
    }

    // Operations of the game on the main thread.

    /// <summary>Opens the game scene for a set-up, or lays the open game out again after a reconnection.</summary>
    public void LoadGameScene()
    {
        var scenes = app.SceneHandler;
        if (app.Host.Scenes.Active?.Name != SceneNames.Game)
        {
            Data.currentPieceIndex = 1;
            scenes.LoadScene(SceneNames.Game, 0.5f, 0);
        }
        // Only a game still under way is laid out again in place; a finished one (play again) gets a new scene
        // even when the cover has already gone.
        else if (!scenes.CheckTransitionScreen() && State is not (GameState.None or GameState.Ended))
        {
            GameScene?.LayOutAgain();
            if (app.Popups?.getCurrentPopup()?.Name.Contains(PopupNames.NetworkLost, StringComparison.Ordinal) == true)
                app.Popups?.HidePopup();
        }
        else
        {
            Data.currentPieceIndex = 1;
            Data.Log.LogMessage("game scene load===isReconnection : " + false);
            scenes.LoadScene(SceneNames.Game, 0.5f, 0);
        }
        if (Controller is { } controller)
        {
            controller.HUDScoreUpdate();
            controller.UpdateScore(0, false);
        }
        Data.isGameReconnect = false;
        Controller?.RaiseGamePauseTime();
        // Whole ids only: taking "_1" out of "_12_1" as text would also cut template 12's watch.
        var watched = Data.Prefs.GetString(StoreKeys.Adwatched);
        if (AdWatchedList.Contains(watched, Data.templateId))
            Data.Prefs.SetString(StoreKeys.Adwatched, AdWatchedList.Remove(watched, Data.templateId));
    }

    /// <summary>The app was started into an unfinished game: the selections saved by the last run are replayed first.</summary>
    public void CheckDirectGameLunch()
    {
        var saved = Network.SavedDiceList();
        if (saved.Count > 0)
        {
            Network.RestoreUnconfirmed(saved);
            Network.iNetwork.SendMessage(RequestFactory.CreateBulkDiceRequest(saved, Data), false);
        }
        else if (State == GameState.None)
        {
            Network.iNetwork.SendMessage(RequestFactory.CreateInitGameRequest(Data), false);
        }
    }

    /// <summary>Bonus time is left after a connection loss: replay what is unconfirmed, refill and resubmit.</summary>
    public void ResumeGameOnReconnect()
    {
        app.Popups?.HidePopup();
        if (!IsOpen(PopupNames.Loading))
            app.Popups?.InstantiatLoadingScreenPrefabs(true);
        Network.Settle(PendingAnswers.DiceTrain);
        var unconfirmed = Network.UnconfirmedSelections();
        if (unconfirmed.Count > 0)
            Network.iNetwork.SendMessage(RequestFactory.CreateBulkDiceRequest(unconfirmed, Data), false);
        if (State != GameState.Ended && Data.TotalScore > 0)
        {
            Data.Log.LogMessage("ResumeGameOnReconnect===============Dice request======");
            Network.iNetwork.SendMessage(RequestFactory.CreateDiceTrainRequest(Data), false);
        }
        if (Network.Awaits(PendingAnswers.ScoreSubmission))
            Network.iNetwork.SendMessage(RequestFactory.CreateSubmitGameScoreRequest(Data.TotalScoreServer, Data), false);
        app.Host.Routines.Start(HideLoadingRoutine, HideLoadingAfter());
    }

    private IEnumerator<Wait> HideLoadingAfter()
    {
        yield return Wait.Seconds(LoadingHideDelay);
        HideLoadingPopup();
    }

    /// <summary>The loading popup stays until every replayed selection is settled; then play resumes or the game ends.</summary>
    public void HideLoadingPopup()
    {
        Data.isGameReconnect = false;
        if (Network.UnconfirmedSelections().Count > 0 || State == GameState.Ended)
            return;
        app.Popups?.HidePopup();
        if (Data.Totalmoves > 0 && Data.turnSkipCount < Data.maxSkipCount)
        {
            Network.Settle(PendingAnswers.DiceSelection | PendingAnswers.DiceTrain);
            // A network-lost popup under the loading one goes too; anything else the player opened stays.
            if (IsOpen(PopupNames.NetworkLost) || IsOpen(PopupNames.Loading))
                app.Popups?.HidePopup();
            if (Controller is { } controller)
            {
                controller.UpdateGameState(GameState.Started);
                controller.HUDScoreUpdate();
                controller.RaiseTimerPauseTime();
            }
        }
        else
        {
            Controller?.UpdateScore(Data.TotalScoreServer - Data.TotalScore, false);
            Controller?.UpdateGameState(GameState.Ended);
        }
    }

    /// <summary>After a confirmation: save the list, and if the game sits behind a network-lost popup with a live socket, ask for bonus time.</summary>
    public void CloseLoading()
    {
        Network.SaveUpdatedDiceList();
        if (!IsOpen(PopupNames.NetworkLost) || State == GameState.Ended || !Data.CheckInternetConnection()
            || !Network.iNetwork.IsConnectionAlive())
            return;
        Data.Log.LogMessage(":: BonusTimeRequest from dice selection confirmation");
        Network.SendBonusTimeRequest();
        Controller?.RaiseTimerPauseTime();
    }

    /// <summary>The game could not be set up: back to the lobby with the error.</summary>
    public void ShowTournamentError(string code, string message)
    {
        Network.CloseConnection();
        app.RestApi.GetLobbyTournaments();
        Network.StartNetworkConnectionRestAPI();
        app.Host.Routines.Start(TournamentErrorAfterCover(code, message));
    }

    private IEnumerator<Wait> TournamentErrorAfterCover(string code, string message)
    {
        yield return Wait.Seconds(0.2);
        // From a game (play again) the lobby is on its way: the popup belongs there, not on the scene it replaces.
        var giveUp = app.Host.Clock.Time + LobbyWaitSeconds;
        while (app.Host.Scenes.Active?.Name == SceneNames.Game && app.Host.Clock.Time < giveUp)
            yield return Wait.Frame;
        app.SceneHandler.HideTransaction();
        app.Popups?.InstantiateErrorPrefabs(code, message);
    }

    /// <summary>No bonus time is left: the time-up popup, and the session is over.</summary>
    public void InstTimeupBonusPopup()
    {
        app.Popups?.HidePopup();
        app.Popups?.OpenPopup<TimeupBonusEnd>(playSound: true);
        Data.session_id = "";
    }

    /// <summary>A game entered straight after a rewarded ad: the socket is connected and its opening asks for the game.</summary>
    public void EnterDirectinGameplay() => Network.ConnectSocket();
}
