using System.Globalization;
using System.Text.Json;
using Kobrin.Client.Board;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The game's conversation with the server: the answers to the game's socket requests, the unconfirmed dice list
/// and the resumes after a connection loss or a restart. Every answer is handled on the main thread, in the
/// order it arrived, so the board's data is only ever touched from there.
/// </summary>
public sealed partial class NetworkHandler
{
    public const string DiceTimeOverCode = "ER33010";
    public const string EmptyBulkCode = "ER33019";
    public const double LoadingHideDelay = 2;
    /// <summary>How long a refused game's error waits for the lobby to replace the game scene.</summary>
    public const double LobbyWaitSeconds = 10;
    private const string HideLoadingRoutine = "HideLoadingPopup";

    public volatile bool isDiceRequestSend;
    public volatile bool isDiceTrainResponce;
    public volatile bool isSubmitRequestSend;
    public volatile bool isSyncResponce;

    private GameSession? session;

    /// <summary>The game screen's session; set once by the app.</summary>
    public GameSession? GameScreen => session;

    /// <summary>Joins the game screen to the connection and names the game's answer types.</summary>
    public void AttachGame(GameSession gameSession)
    {
        session = gameSession;
        Game = gameSession;
        AddGameMessageType<InitGameResponse>(InitGameResponse.Kind, m => OnMain<InitGameResponse>(m, OnInitGame));
        AddGameMessageType<Diceselectionconfirmation>(Diceselectionconfirmation.Kind, m => OnMain<Diceselectionconfirmation>(m, OnDiceSelectConfirm));
        AddGameMessageType<DiceTrainResponse>(DiceTrainResponse.Kind, m => OnMain<DiceTrainResponse>(m, OnDiceTrainResponse));
        AddGameMessageType<BulkDiceSelectionResponse>(BulkDiceSelectionResponse.Kind, m => OnMain<BulkDiceSelectionResponse>(m, OnBulkDiceSelectionResponse));
        AddGameMessageType<BonusTimeResponse>(BonusTimeResponse.Kind, m => OnMain<BonusTimeResponse>(m, OnBonusTimeResponse));
        AddGameMessageType<StartTimeResponse>(StartTimeResponse.Kind, OnLetsPlayResponse);
        AddGameMessageType<StartGameResponse>(StartGameResponse.Kind, OnStartGameResponse);
        AddGameMessageType<SyncTimeResponse>(SyncTimeResponse.Kind, OnSyncTimeResponse);
        AddGameMessageType<SubmitGameScoreResponse>(SubmitGameScoreResponse.Kind, OnGameScoreResponse);
        AddGameMessageType<GameEndResponse>(GameEndResponse.Kind, m => OnMain<GameEndResponse>(m, gameSession.OnGameEndResponse));
    }

    private void OnMain<T>(IServerResponse message, Action<T> handle) where T : class
    {
        if (message is T typed)
            host.Dispatcher.Post(() => handle(typed));
    }

    private ApplicationHandler? GameScene => host.Scenes.Active as ApplicationHandler;

    private GameManager? Controller => GameScene?.gameManager;

    private GameState State => Controller?.gameState ?? GameState.None;

    private static bool HasCode(ErrorData? error) => !string.IsNullOrEmpty(error?.code);

    // The unconfirmed list.

    /// <summary>A tap or a skip: the selection joins the list, the list is saved, and the selection is sent.</summary>
    public void SendDiceSelection(DiceData selection)
    {
        lock (selectedDiceData)
            selectedDiceData.Add(selection);
        SaveUpdatedDiceList();
        isDiceRequestSend = true;
        iNetwork.SendMessage(RequestFactory.CreateDiceSelectionRequest(selection, data), false);
    }

    /// <summary>The selections not yet confirmed, oldest first.</summary>
    public List<DiceData> UnconfirmedSelections()
    {
        lock (selectedDiceData)
            return [.. selectedDiceData];
    }

    /// <summary>
    /// Takes out the one selection a confirmation answers: the oldest with its index and value, and with its
    /// selection time when the server echoes one. Identical skips are confirmed one at a time.
    /// </summary>
    public bool RemoveConfirmed(int index, int diceNumber, long syncTime)
    {
        lock (selectedDiceData)
        {
            var at = selectedDiceData.FindIndex(d => d.index == index && d.dice_number == diceNumber && (syncTime == 0 || d.sync_time == syncTime));
            if (at < 0)
                return false;
            selectedDiceData.RemoveAt(at);
            return true;
        }
    }

    public void ClearUnconfirmed()
    {
        lock (selectedDiceData)
            selectedDiceData.Clear();
    }

    /// <summary>Writes the unconfirmed list to the local store under the player's key (main thread).</summary>
    public void SaveUpdatedDiceList() =>
        data.Prefs.SetString(StoreKeys.SelectedDice(data.userId), RequestFactory.SaveSelectedDices(UnconfirmedSelections()));

    /// <summary>Safe from any thread: the save runs on the main thread.</summary>
    public void UpdatedDiceList() => host.Dispatcher.Post(SaveUpdatedDiceList);

    /// <summary>The list saved by an earlier run of the app; an unreadable text counts as none.</summary>
    public List<DiceData> SavedDiceList()
    {
        var text = data.Prefs.GetString(StoreKeys.SelectedDice(data.userId));
        if (string.IsNullOrWhiteSpace(text))
            return [];
        try
        {
            return JsonSerializer.Deserialize<SavedDiceList>(text, WireJson.Options)?.dice?.Where(d => d is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            data.Log.LogWarning("the saved dice selections are unreadable and are dropped: " + e.Message);
            return [];
        }
    }

    private void RemoveFromTrain(int index) => data.diceTrainIndex?.RemoveAll(d => d.index == index);

    // Answers.

    public void OnInitGame(InitGameResponse response)
    {
        ClearGameEnd();
        if (HasCode(response.error))
        {
            data.session_id = "";
            ShowTournamentError(response.error!.code!, response.error.message ?? "");
            return;
        }
        if (response.data?.result is { } result)
        {
            data.Log.LogMessage("======game end");
            session?.EndWithResult(result);
            return;
        }
        if (response.data?.game is not { } game)
        {
            data.Log.LogWarning("a game set-up without a game was ignored");
            return;
        }
        if (data.tournamentid != game.tournament_id)
            restApi.TrackEvent("fb_gameboard_load_dynamicID_status",
                data.tournamentid.ToString(CultureInfo.InvariantCulture) + "_" + game.tournament_id.ToString(CultureInfo.InvariantCulture));
        data.tournamentid = game.tournament_id;
        ApplySetUp(game);
        isDiceRequestSend = false;
        isBonusRequestSend = false;
        isSubmitRequestSend = false;
        isSyncResponce = false;
        isDiceTrainResponce = false;
        ClearUnconfirmed();
        SaveUpdatedDiceList();
        data.isDiceGameExits = false;
        LoadGameScene();
    }

    private void ApplySetUp(GameFinalData game)
    {
        data.blueScoreValue = 5;
        data.greenScoreValue = 5;
        data.yellowScoreValue = 10;
        data.homeScoreValue = 50;
        data.perStepScore = 1;
        data.AdditionalpuckSpawned = 5;
        data.turnTime = game.turn_timer;
        data.gameTime = game.game_timer;
        data.Totalmoves = game.total_moves;
        data.DiceTrainSpeed = (float)game.dice_Speed;
        data.diceValues = game.dice_train ?? [];
        data.diceTrainIndex = [.. (game.dice_dep ?? []).Where(d => d is not null)];
        data.TotalScore = data.TotalScoreServer = game.score;
        data.session_id = game.session_id ?? "";
        data.maxSkipCount = game.max_skipped_allowed;
        data.turnSkipCount = game.current_skipped_count;
        data.RemainingNetworkTime = game.total_bonus_time - game.bonus_time_used;
        data.initial_moves_size = game.initial_moves_size;
        // A new game begins; the previous one's ending must not keep this one from ending.
        data.isGameEnded = false;
        var pucks = (game.pucks ?? []).Where(p => p is not null).ToList();
        data.totalpiecespawned = pucks.Count;
        data.userPucks = pucks.Where(p => p.type == Puck.UserPuckType).ToList();
        data.staticPucks = pucks.Where(p => p.type != Puck.UserPuckType).ToList();
        data.listOfAdditionalPucks = new Dictionary<int, List<Puck>>();
        for (var n = 1; n <= 4; n++)
            data.listOfAdditionalPucks[n] = game.additional_pucks?.ForPuck(n) ?? [];
    }

    public void OnDiceSelectConfirm(Diceselectionconfirmation response)
    {
        if (HasCode(response.error))
        {
            var code = response.error!.code!;
            if (code == DiceTimeOverCode)
                data.isDiceGameExits = true;
            ClearUnconfirmed();
            restApi.TrackEvent("fb_diceSelection_Error", code + " " + response.error.message);
            EndOnError();
            isDiceRequestSend = false;
            CloseLoading();
            return;
        }
        if (response.data is not { } confirmed)
            return;
        RemoveConfirmed(confirmed.index, confirmed.dice_number, confirmed.sync_time);
        RemoveFromTrain(confirmed.index);
        data.Log.LogMessage("=====dice train index removed new===== " + confirmed.index + " " + confirmed.dice_number);
        isDiceTrainResponce = false;
        isDiceRequestSend = false;
        CloseLoading();
    }

    /// <summary>An error answer in play: no moves are left, the game ends and its session is forgotten.</summary>
    private void EndOnError()
    {
        data.Totalmoves = 0;
        Controller?.UpdateGameState(GameState.Ended);
        data.session_id = "";
        isDiceTrainResponce = false;
    }

    public void OnDiceTrainResponse(DiceTrainResponse response)
    {
        isDiceTrainResponce = false;
        if (HasCode(response.error))
        {
            restApi.TrackEvent("fb_diceTrain_Error", response.error!.code + " " + response.error.message);
            EndOnError();
            return;
        }
        var train = data.diceTrainIndex ??= [];
        foreach (var dice in response.data?.dice_dep ?? [])
            if (dice is not null && !train.Exists(d => d.index == dice.index))
                train.Add(dice);
    }

    public void OnBulkDiceSelectionResponse(BulkDiceSelectionResponse response)
    {
        var groups = response.data;
        if (HasCode(response.error) || groups?.corrupted?.data is { Count: > 0 })
        {
            ClearUnconfirmed();
            if (response.error?.code == EmptyBulkCode)
            {
                data.Log.LogMessage("Empty bulk dice train response ");
            }
            else if (host.Scenes.Active?.Name == SceneNames.Game)
            {
                SaveUpdatedDiceList();
                data.Prefs.SetInt(StoreKeys.Corrupted, 1);
                CloseConnection();
                restApi.GetUserDetails();
                restApi.GetLobbyTournaments();
                return;
            }
        }
        foreach (var dice in groups?.processed?.data ?? [])
        {
            if (dice is null) continue;
            RemoveConfirmed(dice.index, dice.dice_number, dice.sync_time);
            RemoveFromTrain(dice.index);
        }
        foreach (var dice in groups?.unprocessed?.data ?? [])
        {
            if (dice is null) continue;
            if (dice.status == DiceData.ValidStatus)
                RemoveConfirmed(dice.index, dice.dice_number, dice.sync_time);
            RemoveFromTrain(dice.index);
        }
        SaveUpdatedDiceList();
        if (!data.isDirectGameLaunch)
            host.Routines.Start(HideLoadingRoutine, HideLoadingAfter());
        else if (State == GameState.None)
            iNetwork.SendMessage(RequestFactory.CreateInitGameRequest(data), false);
    }

    public void OnBonusTimeResponse(BonusTimeResponse response)
    {
        isBonusRequestSend = false;
        if (HasCode(response.error))
        {
            data.Log.LogMessage("CheckConnectionAlive stop in bonustime");
            host.Routines.Stop(GameMonitorName);
            if (response.error!.code == DiceTimeOverCode && data.Totalmoves == 0)
            {
                if (data.CheckInternetConnection())
                    restApi.GetGameResult();
                else
                    data.session_id = "";
                return;
            }
            InstTimeupBonusPopup();
            return;
        }
        data.RemainingNetworkTime = (response.data?.total_bonus_time ?? 0) - (response.data?.bonus_time_used ?? 0);
        if (data.RemainingNetworkTime > 0)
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

    public void OnSyncTimeResponse(IServerResponse response) => isSyncResponce = false;

    public void OnGameScoreResponse(IServerResponse response)
    {
        if (response is SubmitGameScoreResponse reply)
            data.Log.LogMessage("Message score: " + reply.message);
    }

    // Operations of the game on the main thread.

    /// <summary>Opens the game scene for a set-up, or lays the open game out again after a reconnection.</summary>
    public void LoadGameScene()
    {
        var scenes = session?.App.SceneHandler;
        if (host.Scenes.Active?.Name != SceneNames.Game)
        {
            data.currentPieceIndex = 1;
            scenes?.LoadScene(SceneNames.Game, 0.5f, 0);
        }
        // Only a game still under way is laid out again in place; a finished one (play again) gets a new scene
        // even when the cover has already gone.
        else if ((isReconnection || scenes is null || !scenes.CheckTransitionScreen()) && State is not (GameState.None or GameState.Ended))
        {
            isReconnection = false;
            GameScene?.LayOutAgain();
            if (session?.App.Popups?.getCurrentPopup()?.Name.Contains(PopupNames.NetworkLost, StringComparison.Ordinal) == true)
                popups.HidePopup();
        }
        else
        {
            data.currentPieceIndex = 1;
            data.Log.LogMessage("game scene load===isReconnection : " + isReconnection);
            scenes?.LoadScene(SceneNames.Game, 0.5f, 0);
        }
        if (Controller is { } controller)
        {
            controller.HUDScoreUpdate();
            controller.UpdateScore(0, false);
        }
        data.isGameReconnect = false;
        Controller?.RaiseGamePauseTime();
        // Whole ids only: taking "_1" out of "_12_1" as text would also cut template 12's watch.
        var watched = data.Prefs.GetString(StoreKeys.Adwatched);
        if (AdWatchedList.Contains(watched, data.templateId))
            data.Prefs.SetString(StoreKeys.Adwatched, AdWatchedList.Remove(watched, data.templateId));
    }

    /// <summary>The app was started into an unfinished game: the selections saved by the last run are replayed first.</summary>
    public void CheckDirectGameLunch()
    {
        var saved = SavedDiceList();
        if (saved.Count > 0)
        {
            lock (selectedDiceData)
            {
                selectedDiceData.Clear();
                selectedDiceData.AddRange(saved);
            }
            iNetwork.SendMessage(RequestFactory.CreateBulkDiceRequest(saved, data), false);
        }
        else if (State == GameState.None)
        {
            iNetwork.SendMessage(RequestFactory.CreateInitGameRequest(data), false);
        }
    }

    /// <summary>Bonus time is left after a connection loss: replay what is unconfirmed, refill and resubmit.</summary>
    public void ResumeGameOnReconnect()
    {
        popups.HidePopup();
        if (!popups.IsOpen(PopupNames.Loading))
            session?.App.Popups?.InstantiatLoadingScreenPrefabs(true);
        isDiceTrainResponce = false;
        var unconfirmed = UnconfirmedSelections();
        if (unconfirmed.Count > 0)
            iNetwork.SendMessage(RequestFactory.CreateBulkDiceRequest(unconfirmed, data), false);
        if (State != GameState.Ended && data.TotalScore > 0)
        {
            data.Log.LogMessage("ResumeGameOnReconnect===============Dice request======");
            iNetwork.SendMessage(RequestFactory.CreateDiceTrainRequest(data), false);
        }
        if (isSubmitRequestSend)
            iNetwork.SendMessage(RequestFactory.CreateSubmitGameScoreRequest(data.TotalScoreServer, data), false);
        host.Routines.Start(HideLoadingRoutine, HideLoadingAfter());
    }

    private IEnumerator<Wait> HideLoadingAfter()
    {
        yield return Wait.Seconds(LoadingHideDelay);
        HideLoadingPopup();
    }

    /// <summary>The loading popup stays until every replayed selection is settled; then play resumes or the game ends.</summary>
    public void HideLoadingPopup()
    {
        data.isGameReconnect = false;
        if (SelectedDiceCount > 0 || State == GameState.Ended)
            return;
        popups.HidePopup();
        if (data.Totalmoves > 0 && data.turnSkipCount < data.maxSkipCount)
        {
            isReconnection = false;
            isDiceRequestSend = false;
            isSyncResponce = false;
            isDiceTrainResponce = false;
            // A network-lost popup under the loading one goes too; anything else the player opened stays.
            if (popups.IsOpen(PopupNames.NetworkLost) || popups.IsOpen(PopupNames.Loading))
                popups.HidePopup();
            if (Controller is { } controller)
            {
                controller.UpdateGameState(GameState.Started);
                controller.HUDScoreUpdate();
                controller.RaiseTimerPauseTime();
            }
        }
        else
        {
            Controller?.UpdateScore(data.TotalScoreServer - data.TotalScore, false);
            Controller?.UpdateGameState(GameState.Ended);
        }
    }

    /// <summary>After a confirmation: save the list, and if the game sits behind a network-lost popup with a live socket, ask for bonus time.</summary>
    public void CloseLoading()
    {
        SaveUpdatedDiceList();
        if (!popups.IsOpen(PopupNames.NetworkLost) || State == GameState.Ended || !data.CheckInternetConnection()
            || !iNetwork.IsConnectionAlive() || isReconnection)
            return;
        data.Log.LogMessage(":: BonusTimeRequest from dice selection confirmation");
        if (!isBonusRequestSend)
        {
            isBonusRequestSend = true;
            iNetwork.SendMessage(RequestFactory.CreateBonusTimeRequest(data), false);
        }
        Controller?.RaiseTimerPauseTime();
    }

    /// <summary>
    /// Out of the game to the lobby, also when the server leaves its end unanswered: what the end-of-game watch
    /// still had to do is dropped, the socket closes, and the profile and lobby are asked for. A game the server
    /// still runs is resumed from the lobby's reply.
    /// </summary>
    public void LeaveGameForLobby()
    {
        host.Routines.Stop(GameEndMonitorName);
        ClearGameEnd();
        isSubmitRequestSend = false;
        CloseConnection();
        restApi.GetUserDetails();
        restApi.GetLobbyTournaments();
    }

    /// <summary>The game could not be set up: back to the lobby with the error.</summary>
    public void ShowTournamentError(string code, string message)
    {
        CloseConnection();
        restApi.GetLobbyTournaments();
        StartNetworkConnectionRestAPI();
        host.Routines.Start(TournamentErrorAfterCover(code, message));
    }

    private IEnumerator<Wait> TournamentErrorAfterCover(string code, string message)
    {
        yield return Wait.Seconds(0.2);
        // From a game (play again) the lobby is on its way: the popup belongs there, not on the scene it replaces.
        var giveUp = host.Clock.Time + LobbyWaitSeconds;
        while (host.Scenes.Active?.Name == SceneNames.Game && host.Clock.Time < giveUp)
            yield return Wait.Frame;
        session?.App.SceneHandler.HideTransaction();
        session?.App.Popups?.InstantiateErrorPrefabs(code, message);
    }

    /// <summary>No bonus time is left: the time-up popup, and the session is over.</summary>
    public void InstTimeupBonusPopup()
    {
        popups.HidePopup();
        session?.App.Popups?.OpenPopup<TimeupBonusEnd>(playSound: true);
        data.session_id = "";
    }

    /// <summary>A game entered straight after a rewarded ad: the socket is connected and its opening asks for the game.</summary>
    public void EnterDirectinGameplay() => ConnectSocket();
}
