namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>The leaderboard's page arithmetic: the page a rank is on, and the seats not yet taken that a page shows.</summary>
public static class LeaderBoardPaging
{
    /// <summary>The page holding <paramref name="rank"/> at <paramref name="limit"/> rows a page; 0 when there is no rank.</summary>
    public static int PageOfRank(int rank, int limit) => rank <= 0 || limit <= 0 ? 0 : (rank + limit - 1) / limit;

    /// <summary>
    /// How many placeholder rows follow a page of <paramref name="rows"/> rows (page <paramref name="page"/> from 1).
    /// A small tournament shows all its seats on its first page; otherwise a page is filled up to its limit, and
    /// the last page up to the seat count. Never more than a page's limit, or all seats of a small tournament.
    /// </summary>
    public static int Placeholders(int rows, int limit, int page, int maxUserCount, int totalCount)
    {
        var before = rows + limit * (page - 1);
        int count;
        if (maxUserCount <= 20 && totalCount <= 10 && page == 1)
            count = maxUserCount - rows;
        else if (before < maxUserCount && limit - rows + before < maxUserCount)
            count = limit - rows;
        else
            count = maxUserCount - before;
        return Math.Max(0, count);
    }

    /// <summary>The rank of the first placeholder row below such a page.</summary>
    public static int FirstPlaceholderRank(int rows, int limit, int page) => rows + limit * (page - 1) + 1;
}
