using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>Too few gems for a gems entry and no pot left to break.</summary>
public sealed class InSufficientGemsPopup : LobbyPopup
{
    public const string TemplateName = "PR_Popup_InsufficientGems";

    public readonly Button okButton;

    public InSufficientGemsPopup(KobrinApp app) : base(app, TemplateName, 304, "Insufficient Gems", LobbyTheme.SuperBigCashColor)
    {
        BodyText("Message", 100, "You do not have enough " + Amounts.GemsIcon + " gems");
        // Two lines at a readable size rather than one squeezed line.
        BodyLines("Hint", 136, "Play the gems tournaments and collect rewards to earn more.");
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += () =>
        {
            app.Track("fb_lobby_insufficientgems_gotit_clk");
            Close();
        };
    }

    public void OnShown() => app.Track("fb_lobby_insufficientgems_popup_load");
}
