/*
 * Lays out five fixed rule lines and one button that closes the popup; the constructor does all
 * the building, and OnShown only reports tracking events.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>How a tournament is played and won, opened from the detail popup's question mark.</summary>
public sealed class TournamentRules : LobbyPopup
{
    public const string TemplateName = "PR_Popup_TournamentRules";

    public readonly Button okButton;

    public TournamentRules(KobrinApp app) : base(app, TemplateName, 470, "Tournament Rules", LobbyTheme.HeaderBar)
    {
        string[] lines =
        [
            "Tap dice values in order to move your pucks.",
            "Every step scores its value; a home scores 50.",
            "Land on a lone enemy to win its bounty.",
            "Your best score counts on the leaderboard.",
            "Prizes go to the top ranks when it ends.",
        ];
        // Offsets run 96, 144, 192, 240 and 288, so a sixth line would land at 336.
        for (var i = 0; i < lines.Length; i++) BodyText("Rule" + i, 96 + i * 48, lines[i], 19);
        okButton = BottomButton("Ok", "Got it", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
    }

    /// <summary>
    /// The prefix is joined as is, so it must bring its own separator before "info_load".
    /// </summary>
    public void OnShown(string trackingName)
    {
        app.Track(trackingName + "info_load");
        app.Track("fb_tournaments_rulescreen_load");
    }
}
