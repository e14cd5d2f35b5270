using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.Board;

/// <summary>
/// A game scene on the headless host with a fake clock, laid out from a set-up like the server's: the player's
/// puck positions, the enemies, the dice train and the budgets. Steps are named for what a player does.
/// </summary>
public sealed class GameRig : IDisposable
{
    public GameRig(int[]? userPositions = null, Puck[]? enemies = null, int[]? dice = null, int moves = 30,
        float turnTime = 5, int maxSkips = 3, Dictionary<int, List<Puck>>? additional = null)
    {
        userPositions ??= [0, 0, 0, 0];
        Data = new GameData
        {
            CurrentAspectRatio = 1,
            turnTime = turnTime,
            gameTime = 300,
            Totalmoves = moves,
            maxSkipCount = maxSkips,
            userPucks = userPositions.Select((p, i) => new Puck { type = Puck.UserPuckType, id = i + 1, color = "red", current_position = p }).ToList(),
            staticPucks = (enemies ?? []).ToList(),
            diceTrainIndex = (dice ?? Enumerable.Repeat(1, 40).ToArray()).Select((v, i) => new DiceNumber { number = v, index = i + 1 }).ToList(),
            listOfAdditionalPucks = additional ?? new Dictionary<int, List<Puck>>(),
        };
        Host.Scenes.Register(SceneNames.Game, () => new ApplicationHandler(Data, Link));
        Scene = (ApplicationHandler)Host.LoadScene(SceneNames.Game);
    }

    public HeadlessHost Host { get; } = new();
    public GameData Data { get; }
    public RecordingGameLink Link { get; } = new();
    public ApplicationHandler Scene { get; }
    public GameManager Game => Scene.gameManager;
    public BoardPointManager Board => Scene.boardPointManager;

    public static Puck Enemy(string colour, int position, int bounty = 10, int id = 0) =>
        new() { type = Puck.EnemyPuckType, id = id, color = colour, current_position = position, bounty = bounty };

    /// <summary>Runs until the opening banner has started play.</summary>
    public GameRig Started()
    {
        Host.RunUntil(() => Game.gameState == GameState.Started, 5);
        return this;
    }

    public PlayerPiece PuckInPlay => Game.listOfRedPuck[0];

    public IEnumerable<PlayerPiece> Enemies => Scene.enemySpawner.Children.OfType<PlayerPiece>();

    /// <summary>The leftmost tappable dice in view, waiting for the strip to bring one when all in view are used.</summary>
    public DiceItem NextDice()
    {
        Host.RunUntil(() => VisibleDice() is not null, 5);
        return VisibleDice()!;
    }

    private DiceItem? VisibleDice()
    {
        var strip = Scene.diceTrain.WorldRect;
        return Scene.diceTrain.scrollContent.Children.OfType<DiceItem>()
            .FirstOrDefault(d => d.Tappable && strip.Contains(d.WorldRect.Position) && strip.Contains(d.WorldRect.Position + d.WorldRect.Size));
    }

    /// <summary>Taps the next dice and runs until the move (with any knock-out or home) has settled.</summary>
    public int TapAndSettle(double maxSeconds = 8)
    {
        var dice = NextDice();
        var value = dice.values.diceNumber;
        var sent = Link.Selections.Count;
        Host.Tap(dice);
        if (Link.Selections.Count != sent + 1) throw new InvalidOperationException($"the tap on {dice.Name} was not taken");
        Host.RunUntil(() => Game.gameState != GameState.Paused, maxSeconds);
        return value;
    }

    /// <summary>Lets the turn timer run out, and runs until the skip is sent and play has settled.</summary>
    public void SkipTurn()
    {
        var sent = Link.Selections.Count;
        Host.RunUntil(() => Link.Selections.Count > sent, Data.turnTime + 2);
        if (Link.Selections.Count != sent + 1 || Link.Selections[^1].index != 0) throw new InvalidOperationException("the turn was not skipped");
        Host.RunUntil(() => Game.gameState != GameState.Paused, 3);
    }

    public void Dispose()
    {
        Scene.OnUnload();
        Scene.Destroy();
    }
}
