/*
 * Builds the exit button, avatar and number label once, in the constructor, from the player data
 * held at that moment; nothing here refreshes them later, so after construction the only behaviour
 * is the exit click, which checks the game state before opening the exit popup.
 */
using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>The player header of the game screen: the exit button, the player's number and avatar.</summary>
public sealed class GameHUDHandler : Node
{
    private readonly KobrinApp app;
    private readonly ApplicationHandler scene;

    public GameHUDHandler(KobrinApp app, ApplicationHandler scene) : base("GameHUDHandler")
    {
        this.app = app;
        this.scene = scene;
        exitButton = Add(Ui.Primary("ExitButton", "EXIT", Ui.Warning).At(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(120, 56)));
        exitButton.Label!.FontSize = 22;
        exitButton.OnClick += OnExit;
        playerImg = Add(new AvatarBadge().At(new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(56, 56)));
        textPlayerName = Add(Ui.Text("textPlayerName", "", 22, Color.White, TextAlign.Left)
            .At(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 56)));
        // Player data may be absent: the label then shows an empty string and the avatar takes id
        // 1.
        var player = app.Data.playersData;
        textPlayerName.Text = player?.mobileNumber ?? "";
        playerImg.avatarID = player?.avatarID ?? 1;
    }

    public readonly Button exitButton;
    public readonly Label textPlayerName;
    public readonly AvatarBadge playerImg;

    private void OnExit()
    {
        // While the state is None a click is dropped before it is tracked or opens the popup;
        // every other state, Ended included, goes through.
        if (scene.gameManager.gameState == GameState.None)
            return;
        app.Track("fb_gameboard_exit_button_clk");
        app.Popups?.OpenPopup<ExitPopup>(playSound: true);
    }
}
