using Kobrin.Client.Lobby;
using Kobrin.Client.Lobby.GameHistory;
using Kobrin.Client.Lobby.LeaderBoard;
using Kobrin.Protocol.GameHistory;

namespace Kobrin.EndToEnd.Tests.Lobby;

/// <summary>The results tab against the real server: the player's tournaments page by page, a row's leaderboard and its collect.</summary>
public sealed class GameHistoryTests
{
    [Fact]
    public async Task The_results_tab_pages_the_players_tournaments_and_a_rows_collect_pays_once_and_redraws_the_row()
    {
        // Eleven tournaments, one after another, each played once and concluded before the app starts: the player is first in each.
        var ids = new List<int>();
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:WelcomeGems"] = "1000" }, beforeStart: async r =>
        {
            for (var i = 0; i < 11; i++)
            {
                var id = await r.CreateTournamentAsync(templateId: 1);
                await r.PlayGameAsync(id, 1);
                await r.ConcludeAsync(id);
                ids.Add(id);
            }
        });
        rig.Pump(() => rig.Host.Scenes.Active is LobbyScene scene && scene.contentData.Cards.Any() && rig.Data.playersData is not null, frameTime: 1 / 60d);
        // The games played unlock the next tier; its gift box is put away.
        rig.Pump(() => rig.Popup<GiftOnFinish>() is not null, frameTime: 1 / 60d);
        rig.Pump(() => !rig.Requests.Any);
        rig.App.Popups!.HideAllPopup();
        rig.Data.isClickEnableAtLobby = true;

        rig.Host.Tap(rig.Lobby.tabBar.historyButton);
        rig.Pump(() => rig.Host.Scenes.Active is LobbyScene { Manager.History.contentData.RowCount: > 0 }, frameTime: 1 / 60d);
        var history = rig.Lobby.Manager.History!;
        Assert.False(rig.Lobby.contentScrollRect.Active);
        Assert.Equal((10, 2), (history.contentData.RowCount, history.totalPages));
        // Most recent first; the oldest comes when the list is scrolled to its end, once the last reply is 2 seconds old.
        var newest = history.contentData.Row(ids[^1].ToString())!;
        Assert.Equal(("GEMS Rush", "1", "<sprite name=ST_Gem_HUD>250"), (newest.txtName.Text, newest.txtRank.Text, newest.txtPrize.Text));
        Assert.True(newest.collectHolder.Active);
        Assert.Null(history.contentData.Row(ids[0].ToString()));
        var scroll = history.contentData.scrollRect;
        scroll.ScrollOffset = scroll.MaxOffset;
        Assert.Equal(10, history.contentData.RowCount);
        rig.Host.RunSeconds(GameHistoryManager.ScrollRearm + 0.1);
        scroll.ScrollOffset = scroll.MaxOffset - new System.Numerics.Vector2(0, 1);
        scroll.ScrollOffset = scroll.MaxOffset;
        rig.Pump(() => history.contentData.RowCount == 11);
        Assert.Equal(2, history.pageID);
        Assert.False(history.viewMoreButton.Parent!.Active);

        var gems = await rig.GemsAsync();
        scroll.ScrollOffset = System.Numerics.Vector2.Zero;
        rig.Host.Tap(newest.collectButton);
        Assert.False(newest.collectButton.Active);
        rig.Pump(() => rig.Host.Scenes.Active?.FindDeep<RewardFlight>() is not null, frameTime: 1 / 60d);
        rig.Host.RunSeconds(HistoryContent.CollectSettle + 0.5);
        rig.Pump(() => !newest.collectHolder.Active && !rig.App.Network.iNetwork.IsConnectionAlive() && rig.Data.playersData!.totalGems > gems);
        Assert.Equal(gems + 250, await rig.GemsAsync());
        Assert.Equal(gems + 250, (long)rig.Data.playersData!.totalGems);
        Assert.True(rig.Data.isClickEnableAtLobby);
        Assert.False(history.contentData.overlayObject.Active);
        Assert.Equal("COLLECTED", newest.rewardBadge.Text);
        var server = await rig.HistoryAsync();
        Assert.True(server.GameHistoryList!.Single(r => r.tournament_id == ids[^1].ToString()).reward_collected);

        // A row's leaderboard opens without jumping, and while it is shown the history does not refresh itself.
        rig.Host.Tap(newest.leaderboardButton);
        rig.Pump(() => rig.Popup<LeaderBoardManager>() is { } b && b.contentData.Rows.Any(), frameTime: 1 / 60d);
        var asked = rig.Sent.Count(p => p.Contains("user/game/history", StringComparison.Ordinal));
        rig.Host.RunSeconds(GameHistoryManager.RefreshPeriod + 1);
        Assert.Equal(asked, rig.Sent.Count(p => p.Contains("user/game/history", StringComparison.Ordinal)));
        Assert.False(rig.Popup<LeaderBoardManager>()!.collectButton.Active);

        // Home takes the card list back; the history page the closed leaderboard asked for arrives after the screen went.
        rig.Popup<LeaderBoardManager>()!.OnBackButton(1);
        rig.Host.Tap(rig.Lobby.tabBar.homeButton);
        Assert.Null(rig.Lobby.Manager.History);
        Assert.True(rig.Lobby.contentScrollRect.Active);
        rig.Pump(() => !rig.Requests.Any);
        rig.Host.RunSeconds(0.5);
    }

    [Fact]
    public async Task A_leaderboard_without_the_players_entries_opens_on_page_one_and_no_history_shows_the_empty_panel()
    {
        await using var rig = await LobbyRig.StartAsync();
        // Someone else's tournament: the player has no entry in it, so no rank and no page to jump to.
        var id = await rig.CreateTournamentAsync(templateId: 1);
        rig.App.RestApi.GetLeaderBoardPage(id, null, 1);
        rig.Pump(() => rig.Popup<LeaderBoardManager>() is not null, frameTime: 1 / 60d);
        var board = rig.Popup<LeaderBoardManager>()!;
        Assert.Equal((0, 0, 1), (board.currentUserLatestRank, board.currentUserpageCount, board.pageID));
        Assert.Empty(board.currrentUserData.Rows);
        Assert.True(board.IsRefreshing);
        Assert.Empty(board.contentData.Rows);
        board.OnBackButton(1);

        rig.Host.Tap(rig.Lobby.tabBar.historyButton);
        rig.Pump(() => rig.Lobby.Manager.History is { emptyPanel.Active: true }, frameTime: 1 / 60d);
        var history = rig.Lobby.Manager.History!;
        Assert.False(history.mainPanel.Active);
        // A reply leaving out the page size counts as the size asked for.
        history.OnGameHistoryResponse(new GameHistroyResponse { data = new GameHistroyResponseData { total_tournaments_played = 21, GameHistoryList = [] } });
        Assert.Equal(3, history.totalPages);

        // A collect the server refuses (a row gone stale: its results are not out) gives the button back and says why.
        var button = new Kobrin.Engine.Button("Collect");
        history.contentData.OnCollectClick(button, new GameHistoryList { tournament_id = id.ToString(), template_id = "1", reward_type = "1", total_reward = 50 });
        Assert.True(history.contentData.overlayObject.Active);
        rig.Pump(() => !history.contentData.overlayObject.Active, frameTime: 1 / 60d);
        Assert.True(button.Active);
        Assert.Null(rig.Popup<Kobrin.Client.Scenes.Popups.LoadingScreen>());
        Assert.True(((Kobrin.Client.Platform.DesktopNativeHelper)rig.App.Native).Toast.Active);
    }
}
