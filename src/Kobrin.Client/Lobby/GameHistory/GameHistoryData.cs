using System.Globalization;
using System.Numerics;
using Kobrin.Engine;
using Kobrin.Protocol.GameHistory;

namespace Kobrin.Client.Lobby.GameHistory;

/// <summary>
/// One tournament of the history: its name, the player's best rank, entries and last played date, the prize
/// won, and the buttons to its leaderboard and, while the prize waits, to collect it.
/// </summary>
public sealed class GameHistoryData : Node
{
    public const float Height = 132;
    private const float Width = LobbyTheme.CardWidth;

    public readonly Label txtPrize, txtRank, txtName, txtDate, txtEntries, txtBestRank;
    public readonly Button leaderboardButton, collectButton;
    public readonly Node rankIcon, collectHolder, prizeBlock;
    public readonly Label rewardBadge;
    /// <summary>The tournament as the last reply sent it.</summary>
    public GameHistoryList? item;

    public GameHistoryData(string name) : base(name)
    {
        Size = new Vector2(Width, Height);
        Add(new RoundedPanel("Back", LobbyTheme.CardBody) { FillParent = true });
        var rank = Add(new RoundedPanel("RankBlock", new Color(241, 236, 252)) { Position = new(14, 14), Size = new(92, 104), Radius = 14 });
        txtBestRank = rank.Add(LobbyUi.Text("BestRankLabel", 14, LobbyTheme.SoftInk, new(0, 10), new(92, 20), "Best Rank", TextAlign.Center));
        txtRank = rank.Add(LobbyUi.Text("Rank", 34, LobbyTheme.HeaderBar, new(0, 34), new(92, 56), "", TextAlign.Center, fit: true));
        rankIcon = rank.Add(LobbyUi.Text("RankIcon", 30, LobbyTheme.TabIdle, new(0, 20), new(92, 64), "—", TextAlign.Center));
        txtName = Add(LobbyUi.Text("Name", 22, LobbyTheme.Ink, new(120, 14), new(230, 30), "", fit: true));
        txtDate = Add(LobbyUi.Text("Date", 16, LobbyTheme.SoftInk, new(120, 48), new(230, 22)));
        txtEntries = Add(LobbyUi.Text("Entries", 16, LobbyTheme.SoftInk, new(120, 72), new(230, 22)));
        prizeBlock = Add(new RoundedPanel("PrizeBlock", new Color(255, 244, 224)) { Position = new(Width - 138, 14), Size = new(124, 48), Radius = 12 });
        txtPrize = prizeBlock.Add(LobbyUi.Text("Prize", 22, LobbyTheme.Ink, Vector2.Zero, new(124, 48), "", TextAlign.Center, fit: true));
        rewardBadge = Add(LobbyUi.Text("RewardBadge", 13, LobbyTheme.FreeRollColor, new(Width - 138, 62), new(124, 18), "PRIZE WON", TextAlign.Center));
        leaderboardButton = Add(LobbyUi.CaptionButton("LeaderboardButton", new(120, 94), new(150, 32), LobbyTheme.HeaderBar, "Leaderboard", 16));
        collectHolder = Add(new Node("CollectHolder") { Position = new(Width - 138, 84), Size = new(124, 42) });
        collectButton = collectHolder.Add(LobbyUi.CaptionButton("CollectButton", Vector2.Zero, new(124, 40), LobbyTheme.Gold, "Collect", 18));
        collectButton.Label!.Color = LobbyTheme.Ink;
    }

    /// <summary>Writes the row from one tournament of the reply.</summary>
    public void Set(GameHistoryList item)
    {
        this.item = item;
        var live = item.tournament_status == "LIVE";
        var prize = PrizeText(item.reward_type, item.total_reward);
        txtPrize.Text = prize ?? "";
        txtName.Text = item.template_name ?? "";
        var ranked = item.best_rank != 0;
        txtRank.Text = ranked ? item.best_rank.ToString(CultureInfo.InvariantCulture) : "";
        rankIcon.Active = !ranked;
        txtBestRank.Active = ranked;
        txtDate.Text = item.last_played_date ?? "";
        txtEntries.Text = "Entries: " + item.current_user_enteries.ToString(CultureInfo.InvariantCulture);
        var won = item.total_reward > 0 && prize is not null && !live;
        prizeBlock.Active = won;
        rewardBadge.Active = won;
        rewardBadge.Text = item.reward_collected ? "COLLECTED" : "PRIZE WON";
        collectHolder.Active = won && !item.reward_collected;
        collectButton.Active = true;
    }

    /// <summary>
    /// The prize as the row writes it: gems for type "1", cash for any other number; a type that is absent or
    /// does not read as a number gives no prize text.
    /// </summary>
    public static string? PrizeText(string? rewardType, float totalReward) =>
        RewardType(rewardType) is { } type ? Amounts.Prize(type, totalReward) : null;

    public static int? RewardType(string? rewardType) =>
        int.TryParse(rewardType, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? type : null;
}
