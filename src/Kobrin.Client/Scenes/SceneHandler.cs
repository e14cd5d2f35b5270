using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Scenes;

/// <summary>
/// Changes between the app's scenes and owns the transition screen that covers the big changes (into a game and
/// from a game back to the lobby), together with the 10-second wait for a game to start.
/// </summary>
public sealed class SceneHandler : MyTimerCallback
{
    public const string FadeRoutine = "FadeScene";
    public const string CloseRoutine = "DeActiveTransitionScreen";
    public const double CoverBeforeLoad = 1.5;
    public const double CoverAfterLoad = 0.4;
    public const double CloseWait = 2.2;
    public const long GameStartWaitMilliseconds = 10_000;

    public const string GameLoadingText = "Game Loading";
    public const string BackToHomeText = "Back To Home";

    private readonly KobrinApp app;
    private readonly Host host;

    public SceneHandler(KobrinApp app)
    {
        this.app = app;
        host = app.Host;
        app.Data.CalculateAspectRatio(host.Screen.Width, host.Screen.Height);
        transitionPrefab = host.Scenes.Persistent.Add(new TransitionScreen());
        transitionPrefab.rejoinButton.OnClick += OnRejoinClick;
        timeTicker = host.Scenes.Persistent.Add(new TimeTicker("GameStartTimer"));
        timeTicker.setTime(GameStartWaitMilliseconds);
        timeTicker.SetHideHoursIfZero(true);
        timeTicker.SetUpdateTimerOnResume(true);
        timeTicker.setMyTimerCallback(this, "SceneHandler");
        app.Network.OnDissconnectedAction += OnDisconnected;
    }

    public TransitionScreen transitionPrefab { get; }
    public Animator transitionAnimator => transitionPrefab.Animator;
    public Label textLoading => transitionPrefab.textLoading;
    public Button rejoinButton => transitionPrefab.rejoinButton;
    public TimeTicker timeTicker { get; }

    public string GetCurrentScene() => host.Scenes.Active?.Name ?? "";

    /// <summary>The two numbers are kept for the callers' sake; the fade's own waits decide the timing.</summary>
    public void LoadScene(string sceneName, float duration = 0.5f, float waitingTime = 0)
    {
        app.Log.LogMessage("load scene : " + sceneName);
        if (!host.Scenes.IsRegistered(sceneName))
        {
            // Going nowhere must not leave the player behind a cover.
            app.Log.LogError("no scene is registered as " + sceneName);
            return;
        }
        host.Routines.Start(FadeRoutine, FadeScene(sceneName));
    }

    /// <summary>Game messages arrive on the socket thread; the scene change itself runs on the main thread.</summary>
    public void StartGame() => host.Dispatcher.Post(() => LoadScene(SceneNames.Game, 0.5f, 0));

    public void StartDiceLoading()
    {
        RejoinButtonDisable();
        if (!CheckTransitionScreen())
            ShowCover();
        ShowLoadingText(GameLoadingText);
        Play(TransitionScreen.Open);
        timeTicker.start();
        Track("fb_gameload_ani_start", GameLoadValue());
    }

    public void ActiveTransitionScreen()
    {
        if (CheckTransitionScreen())
            return;
        RejoinButtonDisable();
        ShowLoadingText(GameLoadingText);
        ShowCover();
        Play(TransitionScreen.Open);
        Track("fb_gameload_ani_start", GameLoadValue());
    }

    public void ActiveJoinLobbyAnimationScreen()
    {
        if (CheckTransitionScreen())
            return;
        ShowCover();
        RejoinButtonDisable();
        Track("fb_gameboard_tournament_animation_load", "");
        Play(TransitionScreen.JoiningLobby);
    }

    public bool CheckTransitionScreen() => transitionPrefab.Active;

    public void DeActiveTransitionScreen()
    {
        RejoinButtonDisable();
        transitionAnimator.SetTrigger(TransitionScreen.Close);
        host.Routines.Start(CloseRoutine, HideAfter(CloseWait));
    }

    public void HideTransaction()
    {
        if (CheckTransitionScreen())
            HideCover();
    }

    public void RejoinButtonDisable() => rejoinButton.Active = false;

    public void OnStartAdLoadingAnimation()
    {
        RejoinButtonDisable();
        textLoading.Active = false;
        ShowCover();
        Play(TransitionScreen.Loading);
    }

    /// <summary>Another try at the ad that was to pay the entry, once the server is known to answer.</summary>
    public void OnRejoinClick()
    {
        OnStartAdLoadingAnimation();
        RejoinButtonDisable();
        host.Routines.Start(app.Data.CheckAPIHeartBeat(ok =>
        {
            if (ok)
                AdsManager.Instance(host).ShowAd();
            else
                PauseAdLoadingAnimation(false);
        }));
    }

    /// <summary>Ends a wait for an ad that came to nothing; in the lobby a slow network is the likely cause and is said so.</summary>
    public void PauseAdLoadingAnimation(bool isRewardedSkip)
    {
        if (GetCurrentScene() == SceneNames.Lobby && !isRewardedSkip)
            app.Popups?.InstantiateSlowNetworkPopup();
        HideTransaction();
    }

    /// <summary>The game-start wait ran out: when the game never came, the lobby is given back.</summary>
    public void timerEnded(string timeTickerName)
    {
        app.Log.LogMessage("===========timer end==scene handler=============");
        timeTicker.reset();
        if (app.Socket.isPingedServer() || GetCurrentScene() == SceneNames.Game)
            return;
        app.Network.CloseConnection();
        HideTransaction();
        app.Network.StartNetworkConnectionRestAPI();
        var popups = app.Popups;
        if (popups is not null && app.Data.CheckInternetConnection()
            && popups.getCurrentPopup()?.Name.Contains("NetworkLost", StringComparison.Ordinal) == true)
            popups.HidePopup();
    }

    private IEnumerator<Wait> FadeScene(string target)
    {
        var big = IsBigChange(target);
        if (big)
        {
            if (!CheckTransitionScreen())
            {
                if (target == SceneNames.Lobby)
                {
                    Track("fb_lobby_load_ani_start", GameLoadValue());
                    ShowLoadingText(BackToHomeText);
                    textLoading.Active = app.Data.Prefs.GetInt(StoreKeys.Collect) != 1;
                }
                RejoinButtonDisable();
                ShowCover();
                Play(TransitionScreen.Open);
            }
            yield return Wait.Seconds(CoverBeforeLoad);
        }
        else
        {
            HideCover();
        }

        var loading = host.Scenes.Load(target);
        yield return Wait.Frame;
        // The cover is lifted only once the new scene is in place, so the player never sees the old one swap out.
        yield return Wait.Until(() => loading.IsCompleted);
        if (!big || !loading.IsCompletedSuccessfully)
        {
            HideTransaction();
            yield break;
        }

        yield return Wait.Seconds(CoverAfterLoad);
        timeTicker.reset();
        HideCover();
        app.Log.LogMessage(GetCurrentScene() + "=======leaderboard====from game end====" + app.Data.Prefs.GetInt(StoreKeys.Collect));
        if (target == SceneNames.Lobby)
            AfterGameInLobby();
        else if (target == SceneNames.Game)
            Track("fb_gameload_ani_end", GameLoadValue());
    }

    private void AfterGameInLobby()
    {
        Track("fb_lobby_load_ani_end", GameLoadValue());
        var popups = app.Popups;
        if (app.Data.Prefs.GetInt(StoreKeys.Collect) == 1)
        {
            popups?.HideAllPopup();
            app.Data.Prefs.SetInt(StoreKeys.Collect, 0);
            app.RestApi.GetLeaderBoardPage(app.Data.tournamentid, "", 1);
        }
        if (app.Data.Prefs.GetInt(StoreKeys.Corrupted) == 1)
        {
            popups?.HideAllPopup();
            app.Data.Prefs.SetInt(StoreKeys.Corrupted, 0);
            popups?.ShowSomethingWentWrongPopup();
        }
    }

    private bool IsBigChange(string target) =>
        target == SceneNames.Game || (GetCurrentScene() == SceneNames.Game && target == SceneNames.Lobby);

    private IEnumerator<Wait> HideAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        HideCover();
    }

    private void ShowCover() => transitionPrefab.Active = true;

    private void Play(string trigger)
    {
        // A close still counting down would otherwise lift the cover that was just opened again.
        host.Routines.Stop(CloseRoutine);
        transitionAnimator.SetTrigger(trigger);
    }

    private void HideCover() => transitionPrefab.Active = false;

    private void ShowLoadingText(string text)
    {
        textLoading.Text = text;
        textLoading.Active = true;
    }

    private void OnDisconnected()
    {
        app.Log.LogMessage("======on disconnect====scene handler==");
        host.Dispatcher.Post(HideTransaction);
    }

    private string GameLoadValue() =>
        (app.Data.playersData?.userID ?? 0) + "_" + app.Data.MillisecondsTimestamp() + "_" + app.Data.tournamentid;

    private void Track(string name, string value) => app.Track(name, value);
}
