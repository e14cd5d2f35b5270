using BenchmarkDotNet.Attributes;
using Kobrin.Client.Lobby;
using Kobrin.Client.Lobby.LeaderBoard;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol.LeaderBoard;

namespace Kobrin.Bench.Lobby;

/// <summary>
/// One steady frame of the lobby with the leaderboard popup over it: a full page of ten ranks with medals and
/// prizes, the player's own two rows and both tabs. The goal is no managed allocation per frame beyond an empty
/// scene's on the same host.
/// </summary>
public class LeaderBoardFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        App = BenchApp.Create(host);
        App.Data.playersData!.userID = 7;
        host.LoadScene(SceneNames.Lobby);
        App.Network.StopNetworkConnectionRestAPI();
        var board = App.Popups!.OpenPopup<LeaderBoardManager>(playSound: false, p => p.OnDataResponse(ConcludedPage()))!;
        host.RunSeconds(10);
        if (board.contentData.Rows.Count() != 10 || board.IsRefreshing || board.confetti.Falling)
            throw new InvalidOperationException("benchmark leaderboard did not lay out as designed");
    }

    private static LeadeBoardResponse ConcludedPage()
    {
        LeaderBoardContent Row(int rank) => new()
        {
            id = rank, user_id = rank == 3 ? 7 : 100 + rank, rank = rank, score = 600 - rank * 10, username = "Player" + rank,
            status = "FINISHED", entry_number = "1", avatar_id = rank % 6 + 1, reward_type = 1, reward_amount = rank <= 5 ? 300 - rank * 50 : 0,
        };
        return new LeadeBoardResponse
        {
            leadeBoardResponseData = new LeadeBoardResponseData
            {
                currentUser = [new CurrentUsers { user_id = 7, rank = 3, score = 570, reward_type = 1, reward_amount = 150, username = "Player3", entry_number = "1", avatar_id = 4 }],
                leaderboard = new LeaderboardData { content = [.. Enumerable.Range(1, 10).Select(Row)], page = 1, limit = 10, totalCount = 10, totalPages = 1 },
                tournamentSummary = new TournamentSummary
                {
                    tournament_id = 40, template_id = 1, status = "CONCLUDED", header_text = "GEMS Rush", max_entries_per_user = 5, max_user_count = 10, entry_fee = 10, entry_fee_type = 1,
                },
                award = new AwardCollection { eligible = false },
            },
        };
    }
}
