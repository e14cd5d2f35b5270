using Kobrin.Client.Board;
using Kobrin.Client.Lobby.GameHistory;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.LeaderBoard;

namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>
/// The process-wide handlers of the leaderboard's replies, in whichever scene they arrive: a page goes to the
/// leaderboard popup (opening one if none is on top), unless it is a prize waiting at the end of a game, which
/// takes the player to the lobby to collect it; a collect's answer starts the reward flight of the screen that asked.
/// </summary>
public sealed class LeaderBoardReplies
{
    private readonly KobrinApp app;

    /// <summary>Adds the popup's template to the app's and starts hearing the replies, for the life of the app.</summary>
    public LeaderBoardReplies(KobrinApp app)
    {
        this.app = app;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, PopupTemplate.Of(LeaderBoardManager.TemplateName, () => new LeaderBoardManager(app))];
        app.Network.Listen<LeadeBoardResponse>(LeadeBoardResponse.Kind, OnLeaderboardResponse);
        app.Network.Listen<RewardCollectionResponse>(RewardCollectionResponse.Kind, OnAwardCollectResponse);
    }

    public void OnLeaderboardResponse(LeadeBoardResponse reply)
    {
        if (reply.leadeBoardResponseData?.tournamentSummary is not { } summary) return;
        app.Network.TakeGameEnd();
        var award = reply.leadeBoardResponseData.award;
        var prizeWaits = ScoreContent.IsConcluded(summary.status) && award is { eligible: true, total_reward: > 0 };
        if (prizeWaits && app.Host.Scenes.Active is ApplicationHandler game)
        {
            app.Popups?.HideAllPopup();
            if (game.gameManager is { gameState: GameState.Paused or GameState.Ended })
            {
                // The lobby, once loaded, asks for this leaderboard again and shows it there with its collect button.
                app.Data.Prefs.SetInt(StoreKeys.Collect, 1);
                app.Network.LeaveGameForLobby();
            }
            return;
        }
        if (app.Popups is not { } popups) return;
        if (popups.getCurrentPopup() is LeaderBoardManager open)
        {
            open.OnDataResponse(reply);
            return;
        }
        popups.HidePopup();
        popups.OpenPopup<LeaderBoardManager>(playSound: true, p => p.OnDataResponse(reply));
    }

    /// <summary>The prize is paid: the loading popup goes and the screen that asked flies the reward to its counter.</summary>
    public void OnAwardCollectResponse(RewardCollectionResponse reply)
    {
        if (app.Popups is not { } popups) return;
        popups.HidePopup();
        if (popups.getCurrentPopup() is LeaderBoardManager leaderboard)
            leaderboard.OnGemsInit();
        else
            app.Host.Scenes.Active?.FindDeep<GameHistoryManager>()?.contentData.InitGems();
    }
}
