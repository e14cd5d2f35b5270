/*
 * Asks the player to confirm leaving and routes the answer by connection, scene and game state.
 * The checks in OnYes run in order: connection first, then a running board, then an already ended
 * game, then unconfirmed selections. Only when all of them pass does it end the game itself.
 */
using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.GameScreen;

/// <summary>The confirmation before leaving a game; leaving ends it and submits the score, unless selections are unconfirmed.</summary>
public sealed class ExitPopup : MessagePopup
{
    public ExitPopup(KobrinApp app)
        : base(app, "Leave the game?", "Your score so far will be submitted and the game ends.", Ui.Violet, '?')
    {
        confirmNo = AddButton("confirmNo", "KEEP PLAYING", Ui.Green, OnNo);
        confirmYes = AddButton("confirmYes", "LEAVE", Ui.Warning, OnYes);
        backBtn = Add(Ui.LinkButton("backBtn", "\u00d7", 44).At(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-24, 24), new System.Numerics.Vector2(64, 64)));
        backBtn.OnClick += OnBack;
    }

    public readonly Engine.Button confirmYes, confirmNo, backBtn;

    /// <summary>
    /// Looked up on each read and null when the active scene is not the board, so OnYes keeps one
    /// result in a local.
    /// </summary>
    private GameManager? Controller => (App.Host.Scenes.Active as ApplicationHandler)?.gameManager;

    public void OnYes()
    {
        if (!App.Data.CheckInternetConnection())
        {
            App.RestApi.OpenNetworkLostPopup();
            return;
        }
        if (Controller is not { } controller)
        {
            Close();
            return;
        }
        if (controller.gameState == GameState.Ended)
        {
            App.Network.LeaveGameForLobby();
        }
        else if (App.Network.UnconfirmedSelections().Count > 0)
        {
            // Timer stops its bar on Paused, so no turn runs out while selections await
            // confirmation.
            controller.UpdateGameState(GameState.Paused);
            App.Popups?.ShowNetworkLostPopup(true);
        }
        else
        {
            Close();
            // At zero, UIController.OnDecreased returns early, so a late move event cannot lower
            // the count or end the game again.
            App.Data.Totalmoves = 0;
            controller.UpdateGameState(GameState.Ended);
            App.Track("fb_gameboard_leave_button_clk");
        }
    }

    private void OnNo()
    {
        Close();
        App.Track("fb_gameboard_keepplaying_cta_clk");
    }

    private void OnBack()
    {
        App.Track("fb_gameboard_crossclose_clk");
        Close();
    }
}
