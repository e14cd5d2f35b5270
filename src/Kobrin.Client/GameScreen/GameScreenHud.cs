using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>The game screen's parts around the board: the player header with the game clock, the score display and the sound switches.</summary>
public sealed class GameScreenHud : Node
{
    private readonly ApplicationHandler scene;
    private bool opened;

    public GameScreenHud(KobrinApp app, ApplicationHandler scene) : base("GameScreenHud")
    {
        this.scene = scene;
        FillParent = true;
        var bar = Add(new Node("HeaderBar").At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(0, 64)));
        header = bar.Add(new GameHUDHandler(app, scene));
        header.FillParent = true;
        clock = bar.Add(new GamePlayerTimer(scene));
        clock.FillParent = true;
        score = Add(new ScoreAnimation(app, scene));
        toggles = Add(new SoundToggles(app.Sound).At(new Vector2(1, 0), new Vector2(-16, 24), SoundToggles.Extent));
    }

    public readonly GameHUDHandler header;
    public readonly GamePlayerTimer clock;
    public readonly ScoreAnimation score;
    public readonly SoundToggles toggles;

    /// <summary>Opens on the scene's first frame, once the board has placed itself and the game's values are in.</summary>
    public override void Update(double dt)
    {
        if (opened) return;
        opened = true;
        var width = scene.Size.X;
        ((Node)header.Parent!).Size = new Vector2(width * 0.94f, 64);
        score.Activate();
        clock.Open();
    }
}
