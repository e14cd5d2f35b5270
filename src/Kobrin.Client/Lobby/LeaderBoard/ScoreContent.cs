using System.Globalization;
using Kobrin.Engine;
using Kobrin.Protocol.LeaderBoard;

namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>
/// A leaderboard list: the rows of the pages shown so far, the seats not yet taken, and at its end the "view
/// more" row and the loading row that later pages are appended above.
/// </summary>
public sealed class ScoreContent : Node
{
    public const string ViewMoreName = "PR_ViewMore_Button";
    public const double FocusDelay = 0.5;
    /// <summary>The glide to the focused row lasts a third of a second.</summary>
    public const float FocusSpeed = 3;

    public readonly ScrollView contentScrollRect;
    public readonly Node viewMoreRow, loadingRow;
    public readonly Button viewMoreButton;
    public Color ownPrizeColor = LobbyTheme.Gold;
    /// <summary>The row the list scrolls to once a page is in: the player's latest entry when it is on the page.</summary>
    public ScoreData? focusRow;

    private readonly int playerId;

    public ScoreContent(string name, int playerId) : base(name)
    {
        this.playerId = playerId;
        contentScrollRect = Add(new ScrollView(name + "Scroll") { FillParent = true, Spacing = 8, Padding = 0 });
        viewMoreRow = contentScrollRect.Content.Add(new Node(ViewMoreName) { Size = new(LobbyPopup.PanelWidth - 32, 56), Active = false });
        viewMoreButton = viewMoreRow.Add(LobbyUi.CaptionButton("ViewMore", new(110, 6), new(228, 44), LobbyTheme.HeaderBar, "View More", 20));
        loadingRow = contentScrollRect.Content.Add(new Node("LoadingRow") { Size = new(LobbyPopup.PanelWidth - 32, 48), Active = false });
        loadingRow.Add(LobbyUi.Text("Loading", 18, LobbyTheme.SoftInk, new(0, 0), new(LobbyPopup.PanelWidth - 32, 48), "Loading…", TextAlign.Center));
    }

    public IEnumerable<ScoreData> Rows => contentScrollRect.Content.Children.OfType<ScoreData>();

    /// <summary>Removes every row; the view-more and loading rows stay.</summary>
    public void Clear()
    {
        foreach (var row in Rows.ToList())
            row.Destroy();
        focusRow = null;
    }

    /// <summary>
    /// Appends a page of ranks with the seats it leaves open, and remembers the player's row of
    /// <paramref name="latestRank"/> to scroll to; returns the row to focus, none to scroll to the top.
    /// </summary>
    public ScoreData? SetScoreData(IReadOnlyList<LeaderBoardContent> rows, TournamentSummary summary, int page, int limit,
        int latestRank, int totalCount)
    {
        var concluded = IsConcluded(summary.status);
        ScoreData? first = null;
        foreach (var row in rows)
        {
            var item = AddRow(row.id.ToString(CultureInfo.InvariantCulture) + "_" + row.username, row.reward_type, row.reward_amount,
                row.score, row.rank, row.avatar_id);
            first ??= item;
            if (row.user_id == playerId)
            {
                if (latestRank > 1 && row.rank == latestRank && focusRow is null)
                    focusRow = item;
                item.PaintOwn(ownPrizeColor, row.entry_number ?? "", summary.max_entries_per_user > 1);
            }
            else
            {
                item.PaintOther(row.username ?? "", row.status, concluded);
            }
        }
        var open = LeaderBoardPaging.Placeholders(rows.Count, limit, page, summary.max_user_count, totalCount);
        if (open > 0 && !concluded)
        {
            var from = LeaderBoardPaging.FirstPlaceholderRank(rows.Count, limit, page);
            for (var i = 1; i <= open; i++)
            {
                var seat = Insert(new ScoreData(open.ToString(CultureInfo.InvariantCulture) + "_finding_" + i.ToString(CultureInfo.InvariantCulture)));
                seat.PaintPlaceholder(from + i - 1);
            }
        }
        KeepFootersLast();
        if (focusRow is not null) return focusRow;
        return latestRank <= 0 ? null : first;
    }

    /// <summary>The player's own entries, each drawn as "YOU".</summary>
    public void AddCurrentUserRank(IReadOnlyList<CurrentUsers> entries, int maxEntryPerUser)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var item = AddRow(entry.rank.ToString(CultureInfo.InvariantCulture) + "_" + entry.username + "_" + i.ToString(CultureInfo.InvariantCulture),
                entry.reward_type, entry.reward_amount, entry.score, entry.rank, entry.avatar_id);
            item.PaintOwn(ownPrizeColor, entry.entry_number ?? "", maxEntryPerUser > 1);
        }
        KeepFootersLast();
    }

    public static bool IsConcluded(string? status) => status?.Contains("CONCLUDED", StringComparison.Ordinal) == true;

    private ScoreData AddRow(string name, int rewardType, double rewardAmount, int score, int rank, int avatarId)
    {
        var item = Insert(new ScoreData(name));
        item.SetPrize(rewardType, rewardAmount);
        item.txtScore.Text = score.ToString(CultureInfo.InvariantCulture);
        item.SetRank(rank);
        item.avatar.avatarID = avatarId;
        return item;
    }

    private T Insert<T>(T row) where T : Node => contentScrollRect.Content.Insert(viewMoreRow.SiblingIndex, row);

    private void KeepFootersLast()
    {
        viewMoreRow.SiblingIndex = contentScrollRect.Content.ChildCount - 1;
        loadingRow.SiblingIndex = contentScrollRect.Content.ChildCount - 1;
        contentScrollRect.Layout();
    }
}
