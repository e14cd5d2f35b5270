/*
 * Shows that the pot is locked, with a padlock over the pot icon, a hint and an OK button that
 * only closes the popup. The count line starts empty, so SetGamesNeeded must be called before the
 * popup can say how many games are needed.
 */
using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The pot is still locked: how many games open it.</summary>
public sealed class BreakthePotUnlock : LobbyPopup
{
    public const string TemplateName = "PR_Popup_BreakthePotUnlock";

    public readonly Label txtGamesNeeded;
    public readonly Button okButton;

    public BreakthePotUnlock(KobrinApp app) : base(app, TemplateName, 420, "Pot Locked", LobbyTheme.SuperBigCashColor)
    {
        var pot = panel.Add(new PotIcon { Position = new((PanelWidth - 120) / 2, 84), Size = new(120, 120) });
        pot.Add(new PadlockIcon { Position = new(40, 64), Size = new(40, 48) });
        txtGamesNeeded = BodyText("GamesNeeded", 222, "", 24);
        BodyLines("Hint", 262, "Then break it every day for free gems.");
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
    }

    /// <summary>
    /// Only 1 takes the singular: 1 gives "Play 1 game to unlock the pot", 0 and 3 give "games".
    /// </summary>
    public void SetGamesNeeded(int games) =>
        txtGamesNeeded.Text = "Play " + games.ToString(CultureInfo.InvariantCulture) + (games == 1 ? " game" : " games") + " to unlock the pot";
}
