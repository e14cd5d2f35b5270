/*
 * Creates enemy pieces as children of this node, from two sources in app.Data. Init stores the
 * board and, after a second, PlaceInitial replaces everything with the set-up's pucks. Later,
 * GameManager calls InstantiateAdditionalPrefabs when a red puck has come home, and that routine
 * adds its batch one by one before putting the game back into Started. Both look up squares in the
 * board's commonListOfPathPoints, so BoardPointManager.Init has to run first.
 */
using System.Numerics;
using Kobrin.Protocol.Board;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>Turns the server's enemy records into pieces on the board; the server alone decides where they stand.</summary>
public sealed class EnemySpawner : Node
{
    private static readonly Wait BetweenAdditional = Wait.Seconds(0.08);

    private readonly ApplicationHandler app;

    public EnemySpawner(ApplicationHandler app) : base("EnemySpawner")
    {
        this.app = app;
        EnemiesPrefab = () => new PlayerPiece(app, "Enemy");
    }

    /// <summary>
    /// A factory rather than a shared instance: each call must return a new piece, as the result is
    /// added to this node.
    /// </summary>
    public Func<PlayerPiece> EnemiesPrefab;
    public readonly List<PlayerPiece> instantiatedEnemies = new();
    public readonly List<Puck> listOfTile = new();
    public BoardPointManager? boardPointManager;

    private BoardPointManager Board => boardPointManager ?? throw new InvalidOperationException("the spawner has no board");

    public void Init(BoardPointManager board)
    {
        boardPointManager = board;
        OnEnemyspawn(1, false);
    }

    public void OnEnemyspawn(double waitSeconds, bool again) =>
        app.Host.Routines.Start("enemyspawn", enemyspawn(waitSeconds, again), this);

    private IEnumerator<Wait> enemyspawn(double waitSeconds, bool again)
    {
        // With a wait of zero or less, the pieces are placed on the routine's first step.
        if (waitSeconds > 0) yield return Wait.Seconds(waitSeconds);
        PlaceInitial(again);
    }

    /// <summary>Lays out the enemies of the set-up: on their squares, or resting on their bases.</summary>
    public void PlaceInitial(bool again)
    {
        // Read first, so a missing board throws before any existing piece is destroyed.
        var board = Board;
        // Goes backwards so that removing a child cannot shift those still to be visited.
        for (var i = ChildCount - 1; i >= 0; i--) GetChild(i).Destroy();
        instantiatedEnemies.Clear();
        listOfTile.Clear();
        foreach (var puck in app.Data.staticPucks ?? [])
            if (puck.type != Puck.UserPuckType) listOfTile.Add(puck);

        var resting = new Dictionary<string, List<PlayerPiece>>();
        foreach (var puck in listOfTile)
        {
            var p = puck.current_position;
            // Valid positions run from -1, resting on the base, to the last track index. With 52
            // squares, 51 is accepted and 52 is logged and skipped.
            if (puck.color is not { } colour || !IsEnemyColour(colour) || p < -1 || p >= board.commonListOfPathPoints.Count)
            {
                app.Data.Log.LogWarning($"enemy {puck.id} ({puck.color}) at {p} cannot be placed; skipped");
                continue;
            }
            var piece = Add(EnemiesPrefab());
            piece.Name = "Enemy_" + puck.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            piece.Scale = new Vector2(app.Data.CurrentAspectRatio);
            if (p != -1) piece.Position = board.commonListOfPathPoints[p].Position;
            piece.Init(board, colour, again, p);
            piece.AddEnemyPoint();
            piece.playerPuck = puck;
            // Resting pieces at -1 stay out of this list, and so does a piece on square 0.
            if (p > 0) instantiatedEnemies.Add(piece);
            piece.bounty.Text = puck.bounty.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (p == -1)
            {
                piece.RaycastTarget = false;
                // Resting pieces are only collected here, because size and slots depend on the
                // final number per colour: three blue pieces need the layout for three, not that
                // for one three times.
                if (!resting.TryGetValue(colour, out var list)) resting[colour] = list = new List<PlayerPiece>();
                list.Add(piece);
            }
        }
        foreach (var colour in RestingOrder)
            if (resting.TryGetValue(colour, out var list)) board.ResetAtHomePosition(list);
    }

    private static readonly string[] RestingOrder = [BoardTags.Yellow, BoardTags.Blue, BoardTags.Green];

    /// <summary>
    /// A null colour counts as no enemy, so records without one are skipped by both placing
    /// methods.
    /// </summary>
    private static bool IsEnemyColour(string? colour) => colour is not null && BoardFacts.EnemyColors.Contains(colour);

    /// <summary>Places the batch stored for the puck that just came home; the batch's end resumes play.</summary>
    public void InstantiateAdditionalPrefabs() =>
        app.Host.Routines.Start("InstantiatePrefabsWithDelay", InstantiatePrefabsWithDelay(), this);

    private IEnumerator<Wait> InstantiatePrefabsWithDelay()
    {
        var board = Board;
        // GameManager stores the batch before this routine starts; null is treated as an empty
        // batch.
        var batch = app.Data.additionalPucks ?? new List<Puck>();
        // The loop pauses between pieces, and walking a copy keeps it valid if the stored list
        // changes meanwhile.
        foreach (var puck in batch.ToArray())
        {
            var p = puck.current_position;
            // Stricter than the set-up: -1 is refused too, so a batch cannot add pieces resting on
            // a base. A refused record costs one frame.
            if (p < 0 || p >= board.commonListOfPathPoints.Count || puck.color is not { } colour || !IsEnemyColour(colour))
            {
                yield return Wait.Frame;
                continue;
            }
            app.Sound.Play("Spawn");
            var piece = Add(EnemiesPrefab());
            piece.Name = "Enemy_" + puck.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            piece.Scale = new Vector2(app.Data.CurrentAspectRatio);
            piece.Position = board.commonListOfPathPoints[p].Position;
            piece.Init(board, colour, false, 0);
            piece.AddEnemyPoint();
            piece.playerPuck = puck;
            instantiatedEnemies.Add(piece);
            piece.bounty.Text = puck.bounty.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return BetweenAdditional;
            yield return Wait.Frame;
        }
        // Three placed pucks take about 3 × 0.08 + 0.8 = 1.04 seconds plus frames; an empty batch
        // waits 1.2 instead.
        yield return Wait.Seconds(batch.Count == 0 ? 1.2 : 0.8);
        // Under a blocking popup the state is left as it is, so play does not restart behind it.
        if (GameManager.IsPlayablePopup(app.Link.TopPopupName))
            app.gameManager.UpdateGameState(GameState.Started);
    }
}
