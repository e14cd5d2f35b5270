using Kobrin.Client.GameScreen;
using Kobrin.Client.Lobby;
using Kobrin.Client.Lobby.LeaderBoard;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>From the result popup to the leaderboard, and from a concluded tournament to the prize, against the real server.</summary>
public sealed class LeaderBoardFlowTests
{
    [Fact]
    public async Task See_results_opens_the_leaderboard_with_the_players_row_and_refreshes_it_every_10_seconds()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2");
        rig.EnterGame();
        rig.PlayToTheEnd();
        var result = rig.WaitForResult();

        rig.Host.Tap(result.leaderBoardButton);
        rig.Pump(() => rig.Popup<LeaderBoardManager>() is { } board && board.contentData.Rows.Any(), realSeconds: 20, frameTime: 1 / 60d);
        var board = rig.Popup<LeaderBoardManager>()!;
        Assert.Null(rig.App.Network.PendingGameEnd);
        var own = board.contentData.Rows.First();
        Assert.Equal(("YOU", "1", result.Score!.Value.ToString()), (own.txtName.Text, own.txtRank.Text, own.txtScore.Text));
        Assert.True(own.ownBackground.Active);
        // One entry of ten seats: the nine seats still open follow it, ranked 2 to 10.
        var seats = board.contentData.Rows.Skip(1).ToList();
        Assert.Equal(9, seats.Count);
        Assert.All(seats, s => Assert.True(s.searchingBackground.Active));
        Assert.Equal("10", seats[^1].txtRank.Text);
        Assert.Equal(LeaderBoardManager.EntriesLeftText + "4", board.txtEntriesLeft.Text);
        Assert.True(board.playButton.Active);
        Assert.Single(board.currrentUserData.Rows);

        // While the tournament runs the popup asks for page 1 again every 10 seconds, and nothing else repeats.
        var asked = LeaderboardRequests(rig);
        rig.Host.RunSeconds(LeaderBoardManager.RefreshPeriod + 0.5);
        rig.Pump(() => !rig.Requests.Any);
        Assert.Equal(asked + 1, LeaderboardRequests(rig));

        // The cross goes back to the lobby through the end-of-game watch.
        rig.Host.Tap(board.crossButton);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Lobby && !rig.App.SceneHandler.CheckTransitionScreen(), realSeconds: 20, frameTime: 1 / 60d);
        Assert.Null(rig.App.Network.PendingGameEnd);
    }

    [Fact]
    public async Task A_result_repeated_by_a_slow_server_leaves_the_players_way_to_the_leaderboard_alone()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2");
        // The socket's receive thread stalls, as on a loaded machine: on the first answer to the score, so the
        // score goes again and is answered twice; and on the second result, which it took in before the popup
        // closed the socket but hands on only after the player's tap.
        var firstScoreAnswer = Stall.On<SubmitGameScoreResponse>(rig, SubmitGameScoreResponse.Kind, 1);
        var secondResult = Stall.On<GameEndResponse>(rig, GameEndResponse.Kind, 2);
        rig.EnterGame();
        var handled = rig.Listen<GameEndResponse>(GameEndResponse.Kind);
        rig.TapAndSettle();
        rig.Host.Tap(rig.NextDice()!);
        rig.Pump(() => !rig.App.Network.Awaits(PendingAnswers.DiceSelection));
        rig.Pump(() => rig.App.Network.Awaits(PendingAnswers.ScoreSubmission), frameTime: 1 / 60d);
        rig.Host.RunSeconds(NetworkHandler.GameEndPeriod + 1);
        firstScoreAnswer.Release();
        await secondResult.Reached.WaitAsync(TimeSpan.FromSeconds(20));
        var result = rig.WaitForResult();

        rig.Host.Tap(result.leaderBoardButton);
        secondResult.Release();
        rig.Pump(() => handled.Count == 2);
        rig.Pump(() => rig.Popup<LeaderBoardManager>() is { } board && board.contentData.Rows.Any(), realSeconds: 20, frameTime: 1 / 60d);

        Assert.False(rig.PopupOpen(GameScreenPopups.ResultName));
        Assert.Null(rig.App.Network.PendingGameEnd);
    }

    /// <summary>The nth answer of a type stops the socket's receive thread, and all that follows it, until released.</summary>
    private sealed class Stall
    {
        private readonly TaskCompletionSource reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int seen;

        public static Stall On<T>(GameRig rig, string type, int nth) where T : IServerResponse
        {
            var stall = new Stall();
            rig.App.Socket.RegisterMessageCallback<T>(type, _ =>
            {
                if (Interlocked.Increment(ref stall.seen) != nth) return;
                stall.reached.TrySetResult();
                stall.released.Task.Wait(TimeSpan.FromSeconds(20));
            });
            return stall;
        }

        /// <summary>The answer has come in and holds the thread.</summary>
        public Task Reached => reached.Task;

        public void Release() => released.TrySetResult();
    }

    [Fact]
    public async Task A_prize_of_a_concluded_tournament_seen_in_the_game_is_collected_in_the_lobby_once_with_the_servers_balance()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2");
        rig.EnterGame();
        rig.PlayToTheEnd();
        var result = rig.WaitForResult();
        await rig.ConcludeAsync();

        rig.Host.Tap(result.leaderBoardButton);
        // The prize waits: the game goes to the lobby, which opens the leaderboard as the collect screen.
        rig.Pump(() => rig.Host.Scenes.Active is LobbyScene && rig.Popup<LeaderBoardManager>() is { collectButton.Active: true },
            realSeconds: 30, frameTime: 1 / 60d);
        var board = rig.Popup<LeaderBoardManager>()!;
        Assert.Equal(0, rig.Data.Prefs.GetInt(StoreKeys.Collect));
        Assert.False(board.playButton.Active);
        Assert.True(board.confetti.Active);
        // Final results are not asked for again, even though they came before the popup's first frame.
        Assert.False(board.IsRefreshing);
        Assert.Equal((250d, 1), (board.rewardAmount, board.rewardType));
        Assert.Equal("YOU", board.contentData.Rows.Single().txtName.Text);
        rig.Pump(() => !rig.Requests.Any && rig.Data.playersData is not null);
        var before = (await rig.GetAsync("user/profile")).GetProperty("gems").GetInt64();

        rig.Host.Tap(board.collectButton);
        rig.Pump(() => rig.Host.Scenes.Active?.FindDeep<RewardFlight>() is not null, realSeconds: 20, frameTime: 1 / 60d);
        rig.Pump(() => rig.Host.Scenes.Active?.FindDeep<RewardFlight>() is null && rig.Popup<LeaderBoardManager>() is null,
            realSeconds: 20, frameTime: 1 / 60d);
        rig.Pump(() => !rig.Requests.Any);
        rig.Host.RunSeconds(0.5);

        var after = (await rig.GetAsync("user/profile")).GetProperty("gems").GetInt64();
        Assert.Equal(before + 250, after);
        Assert.Equal(after, (long)rig.Data.playersData!.totalGems);
        Assert.True(rig.Data.isClickEnableAtLobby);
        // The prize's flight asks for the balances and the eligibility, and never breaks the pot.
        var sent = rig.Requests.Sent.ToList();
        Assert.DoesNotContain(sent, p => p.Contains("break-the-pot", StringComparison.Ordinal));
        Assert.Single(sent, p => p.EndsWith("user/award/collect", StringComparison.Ordinal));
        Assert.Contains(sent.SkipWhile(p => !p.EndsWith("user/award/collect", StringComparison.Ordinal)), p => p.EndsWith("user/award/eligible", StringComparison.Ordinal));
    }

    private static int LeaderboardRequests(GameRig rig) => rig.Requests.Sent.Count(p => p.Contains("/leaderboard?", StringComparison.Ordinal));
}
