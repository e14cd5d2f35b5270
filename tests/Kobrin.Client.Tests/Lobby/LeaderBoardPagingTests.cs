using Kobrin.Client.Lobby.GameHistory;
using Kobrin.Client.Lobby.LeaderBoard;

namespace Kobrin.Client.Tests.Lobby;

public sealed class LeaderBoardPagingTests
{
    [Theory]
    [InlineData(25, 10, 3)]
    [InlineData(10, 10, 1)]
    [InlineData(11, 10, 2)]
    [InlineData(1, 10, 1)]
    // No entry of the player's: no page to jump to.
    [InlineData(0, 10, 0)]
    [InlineData(7, 0, 0)]
    public void The_players_rank_names_the_page_to_jump_to(int rank, int limit, int page) =>
        Assert.Equal(page, LeaderBoardPaging.PageOfRank(rank, limit));

    [Theory]
    // rows, limit, page, seats, entries in all → open seats shown, rank of the first
    [InlineData(4, 10, 1, 10, 4, 6, 5)]
    [InlineData(10, 10, 2, 50, 20, 0, 21)]
    [InlineData(7, 10, 5, 50, 47, 3, 48)]
    [InlineData(10, 10, 1, 10, 10, 0, 11)]
    // A small tournament shows all its seats on page 1.
    [InlineData(3, 10, 1, 20, 3, 17, 4)]
    // More rows than seats (a seat count lowered later) never makes a negative count.
    [InlineData(10, 10, 1, 5, 10, 0, 11)]
    public void Open_seats_follow_the_last_row(int rows, int limit, int page, int seats, int total, int open, int firstRank)
    {
        Assert.Equal(open, LeaderBoardPaging.Placeholders(rows, limit, page, seats, total));
        Assert.Equal(firstRank, LeaderBoardPaging.FirstPlaceholderRank(rows, limit, page));
    }

    [Theory]
    [InlineData("1", 50f, "<sprite name=ST_Gem_HUD>50")]
    [InlineData("2", 12.5f, "$12.5")]
    [InlineData(null, 50f, null)]
    [InlineData("gems", 50f, null)]
    [InlineData("", 50f, null)]
    public void A_history_row_writes_a_prize_only_for_a_numeric_reward_type(string? rewardType, float total, string? text) =>
        Assert.Equal(text, GameHistoryData.PrizeText(rewardType, total));
}
