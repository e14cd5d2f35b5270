/*
 * Polls the profile instead of waiting for a change event: Update calls Refresh, which compares
 * the balances with the last ones shown and rewrites both labels when either differs. The
 * constructor builds the controls and fills the counters once itself. The buttons get no click
 * handlers here.
 */
using System.Numerics;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's header: the menu and the player's gems and cash counters, read from the profile.</summary>
public sealed class LobbyHUD : Node
{
    public readonly Button menuButton, gemsButton, cashButton;
    public readonly Label txtGems, txtCash, txtName;
    private readonly GameData data;
    /// <summary>
    /// NaN and the null in shownCash match no real balance, so the first Refresh writes both labels
    /// even at 0.
    /// </summary>
    private float shownGems = float.NaN;
    private decimal? shownCash;

    public LobbyHUD(GameData data) : base("LobbyHUD")
    {
        this.data = data;
        Size = new Vector2(LobbyTheme.ScreenWidth, LobbyTheme.HeaderHeight);
        Add(new RoundedPanel("Bar", LobbyTheme.HeaderBar) { FillParent = true, SquareTop = true, Radius = 28 });
        menuButton = Add(LobbyUi.CaptionButton("Menu", new(18, 30), new(52, 52), LobbyTheme.Pill, "=", 30));
        txtName = Add(LobbyUi.Text("Name", 22, Color.White, new(82, 30), new(148, 52), "Kobrin", fit: true));
        gemsButton = Add(LobbyUi.PillButton("Gems", new(238, 34), new(138, 46), LobbyTheme.Pill));
        txtGems = gemsButton.Add(LobbyUi.Text("Amount", 22, Color.White, new(14, 0), new(112, 46), fit: true));
        cashButton = Add(LobbyUi.PillButton("Cash", new(386, 34), new(138, 46), LobbyTheme.Pill));
        txtCash = cashButton.Add(LobbyUi.Text("Amount", 22, LobbyTheme.Gold, new(14, 0), new(112, 46), fit: true));
        // Must come after both labels are created, since Refresh writes to them.
        Refresh();
    }

    /// <summary>Writes the counters when the profile's balances changed; a steady frame writes nothing.</summary>
    public void Refresh()
    {
        // Without a profile both balances count as 0, and the real ones replace them on a later
        // frame.
        var gems = data.playersData?.totalGems ?? 0;
        var cash = data.playersData?.totalCash ?? 0;
        if (gems.Equals(shownGems) && cash == shownCash) return;
        shownGems = gems;
        shownCash = cash;
        txtGems.Text = Amounts.GemsIcon + " " + Amounts.Shortest(gems);
        txtCash.Text = Amounts.RupeeIcon + Money.Shortest(cash);
    }

    public override void Update(double dt) => Refresh();
}
