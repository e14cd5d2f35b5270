/*
 * Watches the network with four named looping routines, one each for the wait after the splash,
 * the lobby, a running game and the end of a game. On a pass, a loop tests the internet
 * connection, may follow with a heartbeat or a socket test, then shows or hides popups, changes
 * Phase or repeats unanswered work. The lobby and game loops share Phase, which decides whether an
 * outage is new, so their start and stop order matters. SwitchToGameMonitor hands over from lobby
 * to game, and the game-end loop repeats whatever PendingGameEnd holds.
 */
using Kobrin.Engine;

namespace Kobrin.Client.ServerLink;

public sealed partial class NetworkHandler
{
    /// <summary>
    /// Keys by which the routines are started and stopped; a Stop must use the same name as the
    /// Start, here and in CloseConnection.
    /// </summary>
    public const string SplashMonitorName = "RestAPISplashToLobby";
    public const string LobbyMonitorName = "CheckRestAPIConnection";
    public const string GameMonitorName = "CheckConnectionAlive";
    public const string GameEndMonitorName = "RestAPIConnectionGameToLobby";

    public const double SplashPeriod = 5;
    /// <summary>
    /// Also cast to int in the lobby loop's queue check, so a fraction would be dropped there: 2.5
    /// would count as 2.
    /// </summary>
    public const double LobbyPeriod = 5;
    public const double GameFirstWait = 10;
    public const double GamePeriod = 5;
    public const double GameRecheckDelay = 0.5;
    public const double GameEndPeriod = 2;

    /// <summary>Skips beyond which a game with nothing unconfirmed no longer needs watching.</summary>
    private const int GameMonitorSkipLimit = 4;

    private static readonly Wait SplashWait = Wait.Seconds(SplashPeriod);
    private static readonly Wait LobbyWait = Wait.Seconds(LobbyPeriod);
    private static readonly Wait GameWait = Wait.Seconds(GamePeriod);
    private static readonly Wait GameEndWait = Wait.Seconds(GameEndPeriod);

    /// <summary>Called after the splash request; the lobby reply stops it.</summary>
    public void NetwokCheckFromSplashToLobby() => host.Routines.Start(SplashMonitorName, RestAPISplashToLobby());

    /// <summary>
    /// The splash loop has no exit of its own, so it runs until it is stopped by name.
    /// </summary>
    public void StopSplashToLobbyCheck() => host.Routines.Stop(SplashMonitorName);

    /// <summary>Called when the lobby opens or is returned to.</summary>
    public void StartNetworkConnectionRestAPI()
    {
        // Clears a Closed or NetworkLost phase left from before. Otherwise IsLost would be true on
        // the first pass: a working network would be announced as a reconnection, and a missing
        // one would bring no popup.
        Phase = ConnectionPhase.Online;
        host.Routines.Start(LobbyMonitorName, CheckRestAPIConnection());
    }

    public void StopNetworkConnectionRestAPI()
    {
        // Leaves no lost phase behind, since IsLost would keep the game monitor from showing its
        // popup for a new outage.
        Phase = ConnectionPhase.Online;
        host.Routines.Stop(LobbyMonitorName);
    }

    /// <summary>Called when a game ends; retries the pending end-of-game action until its answer arrives.</summary>
    public void GameEndConnectionCheck() => host.Routines.Start(GameEndMonitorName, RestAPIConnectionGameToLobby());

    /// <summary>The game's watch ends: its game has nothing left the connection must bring back.</summary>
    public void StopGameMonitor() => host.Routines.Stop(GameMonitorName);

    /// <summary>Safe from any thread: the switch runs on the main thread.</summary>
    public void SwitchToGameMonitor() => host.Dispatcher.Post(() =>
    {
        // The lobby loop goes first because both loops write Phase and open the same popup.
        host.Routines.Stop(LobbyMonitorName);
        host.Routines.Start(GameMonitorName, CheckConnectionAlive());
    });

    /// <summary>
    /// Started without a monitor name and not waited for, so the loop carries on and onFinish runs
    /// whenever the check ends.
    /// </summary>
    private void StartHealthCheck(Action<bool> onFinish) => host.Routines.Start(data.CheckAPIHeartBeat(onFinish));

    private IEnumerator<Wait> RestAPISplashToLobby()
    {
        // Gives the splash request one period to be answered before the first check.
        yield return SplashWait;
        while (true)
        {
            data.Log.LogMessage("checking connection ::: RestAPISplashToLobby");
            if (data.CheckInternetConnection())
            {
                data.Log.LogMessage("checking health ::: RestAPISplashToLobby");
                StartHealthCheck(ok =>
                {
                    if (ok)
                    {
                        if (popups.IsOpen(PopupNames.NetworkLost))
                        {
                            data.Log.LogMessage("hide networklost :: ====");
                            popups.HidePopup();
                        }
                        data.Log.LogMessage("heartbeat response Success*******************");
                        restApi.CheckRequestInQueue();
                    }
                    else
                    {
                        data.Log.LogMessage("heartbeat failed ***************");
                        // Here the internet is present but the heartbeat failed, hence false; the
                        // branch without internet passes true.
                        popups.ShowNetworkLostPopup(false);
                    }
                });
            }
            else
            {
                data.Log.LogMessage("RestAPISplashToLobby***************networklost");
                popups.ShowNetworkLostPopup(true);
            }
            yield return SplashWait;
        }
    }

    private IEnumerator<Wait> CheckRestAPIConnection()
    {
        // Feeds the queue check below. With the network up, pass one gives 1 * 5 = 5 and skips it;
        // pass two gives 2 * 5 = 10, runs it and resets to 1, which the next pass raises to 2
        // again.
        var passes = 1;
        yield return LobbyWait;
        for (var first = true; ; first = false)
        {
            if (!first)
                passes++;
            data.Log.LogMessage("checking connection :: CheckRestAPIConnection");
            if (data.CheckInternetConnection())
            {
                data.Log.LogMessage("checking health ::: CheckRestAPIConnection");
                if (passes * (int)LobbyPeriod % 10 == 0)
                {
                    passes = 1;
                    restApi.CheckRequestInQueue();
                }
                // Both are tested because the splash monitor opens this popup without changing
                // Phase.
                if (popups.IsOpen(PopupNames.NetworkLost) || IsLost)
                {
                    data.Log.LogMessage("hide networklost :: ====");
                    // Raised before Phase changes and before the popups are hidden, so handlers
                    // still see the connection as lost.
                    OnReConnectedAction?.Invoke();
                    Phase = ConnectionPhase.Online;
                    popups.HideAllPopup();
                    restApi.CheckRequestInQueue();
                }
            }
            else
            {
                data.Log.LogMessage("not connected : " + IsLost);
                // Lets the popup and the event through once per outage; later failing passes only
                // log until Phase is Online again.
                if (!IsLost)
                {
                    Phase = ConnectionPhase.NetworkLost;
                    popups.ShowNetworkLostPopup(true);
                    OnDissconnectedAction?.Invoke();
                }
            }
            yield return LobbyWait;
        }
    }

    private IEnumerator<Wait> CheckConnectionAlive()
    {
        yield return Wait.Seconds(GameFirstWait);
        while (true)
        {
            data.Log.LogMessage("=====skip====" + data.turnSkipCount + "===moves====" + data.Totalmoves);
            // Ends only with no unconfirmed dice. Five skips and an empty selection stop the loop,
            // while five skips with one die selected keep it running, as that selection may still
            // need the connection. A later socket connection starts it again.
            if ((data.turnSkipCount > GameMonitorSkipLimit || data.Totalmoves <= 0) && SelectedDiceCount == 0)
            {
                data.Log.LogMessage("CheckConnectionAlive stop itself");
                yield break;
            }
            if (data.CheckInternetConnection() && iNetwork.IsConnectionAlive())
            {
                data.Log.LogMessage("connected :: " + IsLost + "====isBonusRequestSend===" + Awaits(PendingAnswers.BonusTime));
                if (popups.IsOpen(PopupNames.NetworkLost))
                {
                    Phase = ConnectionPhase.Online;
                    // Marks BonusTime as awaited, which the test at the end of this pass relies
                    // on; nothing is sent if it already was.
                    if (SendBonusTimeRequest())
                        data.Log.LogMessage("connected :: BonusTimeRequest from checkconnection");
                }
                yield return GameWait;
            }
            else
            {
                // Repeated on each failing pass, outside the test for a new outage.
                Game?.PauseGame();
                data.Log.LogMessage("not connected");
                // While the lobby scene is still active Phase stays as it is, so the popup can
                // still appear on the first failing pass after leaving it.
                if (!InLobby && !IsLost)
                {
                    Phase = ConnectionPhase.NetworkLost;
                    popups.ShowNetworkLostPopup(true);
                }
                yield return Wait.Seconds(GameRecheckDelay);
                StartHealthCheck(ok =>
                {
                    if (ok)
                    {
                        data.Log.LogMessage("===================make reconnection....!");
                        // Also covers a dead socket on a working network. Phase returns to Online
                        // in OnReconnected, not here.
                        MakeReconnection();
                    }
                    else
                    {
                        data.Log.LogMessage("===================Slow internet....!");
                    }
                });
                yield return GameWait;
            }
            // Still unanswered after the wait above, so the socket is dropped even if it looks
            // alive. OnReconnected later settles the flag and asks again.
            if (Awaits(PendingAnswers.BonusTime))
            {
                data.Log.LogMessage("Bonus request Network lost ");
                iNetwork.Disconnect();
            }
        }
    }

    private IEnumerator<Wait> RestAPIConnectionGameToLobby()
    {
        // Checks at once, without a first wait, and shows no popup when the network is missing.
        while (true)
        {
            data.Log.LogMessage("checking connection ::===============:: RestAPIConnectionGameToLobby");
            if (data.CheckInternetConnection())
            {
                data.Log.LogMessage("checking health ::============:: RestAPIConnectionGameToLobby");
                StartHealthCheck(OnGameEndHeartBeat);
            }
            else
            {
                data.Log.LogMessage("RestAPIConnectionGameToLobby***************networklost");
            }
            yield return GameEndWait;
        }
    }

    private void OnGameEndHeartBeat(bool ok)
    {
        if (!ok)
        {
            data.Log.LogMessage("heartbeat failed ==============RestAPIConnectionGameToLobby");
            return;
        }
        // Only peeks: the entry stays until TakeGameEnd or ClearGameEnd removes it, so score and
        // leaderboard requests are repeated on each successful heartbeat until then.
        var entry = PendingGameEnd;
        data.Log.LogMessage("heartbeat response Success===========RestAPIConnectionGameToLobby ===queue count===" + (entry is null ? 0 : 1));
        if (entry is null)
            return;
        data.Log.LogMessage("In queue game end : " + entry);
        switch (entry)
        {
            case EndOfGameAction.ScoreSubmit:
                if (iNetwork.IsConnectionAlive() && iNetwork.isPingedServer())
                {
                    data.Log.LogMessage("heartbeat response Success===============score submit in socket");
                    iNetwork.SendMessage(RequestFactory.CreateSubmitGameScoreRequest(data.TotalScoreServer, data), false);
                }
                else
                {
                    data.Log.LogMessage("heartbeat response Success============score submit in restapi");
                    // No score is sent on this pass; a later heartbeat tries again over the socket
                    // while the entry is pending.
                    MakeReconnection();
                }
                break;
            case EndOfGameAction.LeaderboardClickAtEnd:
                data.Log.LogMessage("heartbeat response Success===============request for leaderboard");
                restApi.GetTemplateDetailsAds(data.templateId);
                restApi.GetLeaderBoardPage(data.tournamentid, null, 1);
                break;
            case EndOfGameAction.CloseClickAtEnd:
                data.Log.LogMessage("heartbeat response Success===============request for CloseClickAtEnd");
                // Stopped by name here because CloseConnection stops only the lobby and game
                // monitors, and the entry, still queued, would otherwise trigger this again.
                host.Routines.Stop(GameEndMonitorName);
                CloseConnection();
                data.isWatchVideo = false;
                restApi.GetUserDetails();
                restApi.GetLobbyTournaments();
                break;
            case EndOfGameAction.PlayagainClickAtEnd:
                host.Routines.Stop(GameEndMonitorName);
                if (data.isWatchVideo)
                {
                    // Cleared before the call so that the next play-again takes the ordinary path.
                    data.isWatchVideo = false;
                    data.Log.LogMessage("heartbeat response Success===============request for PlayagainClickAtEnd from video complete");
                    Game?.PlayAgainAfterVideo();
                }
                else
                {
                    data.Log.LogMessage("heartbeat response Success===============request for PlayagainClickAtEnd");
                    Game?.PlayAgain();
                }
                break;
        }
    }
}
