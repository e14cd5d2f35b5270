namespace Kobrin.Protocol.LeaderBoard;

/// <summary>One page of ranks; pages count from 1.</summary>
public sealed class LeaderboardData
{
    public List<LeaderBoardContent>? content;
    public int page;
    public int limit;

    /// <summary>Entries in the whole leaderboard.</summary>
    public int totalCount;
    public int totalPages;
}
