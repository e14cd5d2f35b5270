using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>
/// One row of a leaderboard list: rank (a medal for the first three), avatar, name with the entry number, score,
/// the entry's state while the tournament runs, and the prize block; or, for a seat not yet taken, only the
/// searching background with its rank.
/// </summary>
public sealed class ScoreData : Node
{
    public const float Height = 76;
    /// <summary>Name, rank and score of other players' rows.</summary>
    public static readonly Color OtherInk = new(135, 84, 32, 255);
    public static readonly Color OwnBack = new(98, 54, 170);
    public static readonly Color OtherBack = new(255, 244, 224);
    public static readonly Color WinnerBack = new(255, 226, 150);
    public static readonly Color SearchingBack = new(236, 232, 246);
    private static readonly Color[] MedalColours = [LobbyTheme.Gold, new(192, 192, 200), new(205, 127, 50)];

    public readonly RoundedPanel ownBackground, otherBackground, winnerBackground, searchingBackground, scoreBackground, prizeBackground;
    public readonly Label txtRank, txtName, txtEntryNumber, txtScore, txtStatus, txtPrizeLabel, txtPrize, txtSearching;
    public readonly Node prizeBlock;
    public readonly Medal[] medals = new Medal[3];
    public readonly AvatarBadge avatar;

    public ScoreData(string name) : base(name)
    {
        Size = new Vector2(LobbyPopup.PanelWidth - 32, Height);
        otherBackground = Add(new RoundedPanel("OtherBack", OtherBack) { FillParent = true, Radius = 14 });
        winnerBackground = Add(new RoundedPanel("WinnerBack", WinnerBack) { FillParent = true, Radius = 14, Active = false });
        ownBackground = Add(new RoundedPanel("OwnBack", OwnBack) { FillParent = true, Radius = 14, Active = false });
        searchingBackground = Add(new RoundedPanel("Searching", SearchingBack) { FillParent = true, Radius = 14, Active = false });
        txtSearching = searchingBackground.Add(LobbyUi.Text("SearchingText", 18, LobbyTheme.SoftInk, new(74, 0), new(260, Height), "Waiting for a player…"));
        txtRank = Add(LobbyUi.Text("Rank", 22, OtherInk, new(6, 0), new(52, Height), "", TextAlign.Center, fit: true));
        for (var i = 0; i < medals.Length; i++)
            medals[i] = Add(new Medal(MedalColours[i], i + 1) { Name = "Medal" + (i + 1), Position = new(12, 19), Size = new(38, 38), Active = false });
        avatar = Add(new AvatarBadge { Position = new(62, 14), Size = new(48, 48) });
        txtName = Add(LobbyUi.Text("Name", 20, OtherInk, new(120, 10), new(170, 28), "", fit: true));
        txtEntryNumber = Add(LobbyUi.Text("EntryNumber", 15, Color.White, new(120, 40), new(170, 24), "", fit: true));
        txtStatus = Add(LobbyUi.Text("Status", 15, LobbyTheme.SoftInk, new(120, 40), new(170, 24), "", fit: true));
        scoreBackground = Add(new RoundedPanel("ScoreBack", new Color(0, 0, 0, 28)) { Position = new(292, 20), Size = new(64, 36), Radius = 10 });
        txtScore = scoreBackground.Add(LobbyUi.Text("Score", 20, OtherInk, Vector2.Zero, new(64, 36), "", TextAlign.Center, fit: true));
        prizeBlock = Add(new Node("PrizeBlock") { Position = new(362, 8), Size = new(82, 60) });
        prizeBackground = prizeBlock.Add(new RoundedPanel("PrizeBack", new Color(46, 204, 113)) { FillParent = true, Radius = 12 });
        txtPrizeLabel = prizeBlock.Add(LobbyUi.Text("PrizeLabel", 13, Color.White, new(0, 4), new(82, 20), "PRIZE", TextAlign.Center, fit: true));
        txtPrize = prizeBlock.Add(LobbyUi.Text("Prize", 20, Color.White, new(4, 24), new(74, 32), "", TextAlign.Center, fit: true));
    }

    public void SetRank(int rank)
    {
        txtRank.Text = rank.ToString(CultureInfo.InvariantCulture);
        var medal = rank is >= 1 and <= 3 ? rank - 1 : -1;
        for (var i = 0; i < medals.Length; i++)
            medals[i].Active = i == medal && prizeBlock.Active;
        txtRank.Active = !medals[0].Active && !medals[1].Active && !medals[2].Active;
    }

    /// <summary>The prize block shows a prize above 0; a row without one shows neither block nor winner background.</summary>
    public void SetPrize(int rewardType, double amount)
    {
        var won = amount > 0;
        prizeBlock.Active = won;
        prizeBackground.Active = won;
        winnerBackground.Active = won;
        txtPrize.Text = won ? Amounts.Prize(rewardType, amount) : "";
    }

    /// <summary>Paints the row as the player's own: "YOU", white texts, the own background and the "YOU WON" label.</summary>
    public void PaintOwn(Color ownPrizeColor, string entryNumber, bool showEntryNumber)
    {
        ownBackground.Active = true;
        otherBackground.Active = false;
        winnerBackground.Active = false;
        txtName.Text = "YOU";
        txtPrizeLabel.Text = "YOU WON";
        txtPrizeLabel.Color = ownPrizeColor;
        txtName.Color = txtRank.Color = txtScore.Color = Color.White;
        scoreBackground.Fill = new Color(255, 255, 255, 40);
        txtEntryNumber.Active = showEntryNumber;
        txtEntryNumber.Text = "| ENTRY " + entryNumber;
        txtStatus.Active = false;
    }

    /// <summary>Paints another player's row; while the results are not final it shows the entry's state.</summary>
    public void PaintOther(string name, string? status, bool concluded)
    {
        ownBackground.Active = false;
        otherBackground.Active = true;
        txtName.Text = name;
        txtPrizeLabel.Text = "PRIZE";
        txtPrizeLabel.Color = Color.White;
        txtName.Color = txtRank.Color = txtScore.Color = OtherInk;
        txtEntryNumber.Active = false;
        txtStatus.Active = !concluded && !string.IsNullOrEmpty(status);
        txtStatus.Text = status ?? "";
        // Without a state line under it the name sits in the middle of the row.
        txtName.Position = new Vector2(txtName.Position.X, txtStatus.Active ? 10 : (Height - txtName.Size.Y) / 2);
    }

    /// <summary>A seat not yet taken: only the searching background and the rank the seat would have.</summary>
    public void PaintPlaceholder(int rank)
    {
        foreach (var child in Children)
            child.Active = false;
        searchingBackground.Active = true;
        txtRank.Active = true;
        txtRank.Color = LobbyTheme.SoftInk;
        txtRank.Text = rank.ToString(CultureInfo.InvariantCulture);
    }
}
