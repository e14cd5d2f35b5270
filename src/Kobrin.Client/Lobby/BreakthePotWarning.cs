/*
 * Tells the player to come back tomorrow for the pot, and sends one tracking event when shown and
 * another when OK is tapped. The constructor tracks nothing, so the code that shows the popup has
 * to call OnShown.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>Every break of the day is used: the pot fills again tomorrow.</summary>
public sealed class BreakthePotWarning : LobbyPopup
{
    public const string TemplateName = "PR_Popup_BreakthePotWarning";

    public readonly Button okButton;

    public BreakthePotWarning(KobrinApp app) : base(app, TemplateName, 420, "Still Filling", LobbyTheme.SuperBigCashColor)
    {
        panel.Add(new PotIcon { Position = new((PanelWidth - 120) / 2, 84), Size = new(120, 120) });
        BodyText("Message", 222, "The pot is still filling with gems", 24);
        BodyLines("Hint", 262, "Come back tomorrow to break it again.");
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        // Only a tap on this button sends the okay event, and it is sent before the popup closes.
        okButton.OnClick += () =>
        {
            app.Track("fb_lobby_stillfillinggems_okay_load");
            Close();
        };
    }

    public void OnShown() => app.Track("fb_lobby_stillfillinggems_popup_load");
}
