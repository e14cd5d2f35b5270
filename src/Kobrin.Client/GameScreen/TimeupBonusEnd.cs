using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.GameScreen;

/// <summary>The bonus time for connection losses is used up: the game is over and the player goes back to the lobby.</summary>
public sealed class TimeupBonusEnd : MessagePopup
{
    private bool opened;

    public TimeupBonusEnd(KobrinApp app)
        : base(app, "Time up!", "Your time to reconnect has run out, so this game is over.", Ui.Warning, '!')
    {
        AddButton("OkButton", "OK", Ui.Green, Close);
    }

    public override void Update(double dt)
    {
        if (opened) return;
        opened = true;
        App.Network.CloseConnection();
        App.Track("fb_gameboard_timeup_popup_load");
    }

    protected override void OnDestroy()
    {
        App.RestApi.GetUserDetails();
        App.RestApi.GetLobbyTournaments();
        App.Track("fb_gameboard_timeup_popup_load_clk");
    }
}
