/*
 * Builds the square nodes from the layout and turns their order into the lists by which pieces are
 * placed and moved. The constructor creates the squares and looks up the bases and landing
 * templates; Init must run before a path is read, since it scales the positions and fills the
 * lists. Enemy tracks come from SetWaypointsFor, which takes the stretch of waypoints between two
 * tags. Arrange spreads resting pieces over their base, both at set-up and when a piece is sent
 * back. ReScalePosition and CheckAnimationFinish can also put the game back into Started.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// The board: its squares (built from the authored layout), the paths the rules walk, and the arrangement of
/// enemies resting on their bases. Children are in board space, one unit per cell times the aspect factor.
/// </summary>
public sealed class BoardPointManager : Node
{
    private const double ArrangeSeconds = 0.05;

    public readonly Node waypoints = new("waypoints");
    public readonly Node redHomeParent = new("redHomeParent");
    /// <summary>
    /// Holds the track squares, then red's home squares, then the last waypoint. GameManager hands
    /// this list to the red pucks.
    /// </summary>
    public readonly List<PathPoint> CommonPathPoints = new();
    /// <summary>
    /// Holds track squares only. A puck's current_position is an index into this list, so its order
    /// must match the server's numbering.
    /// </summary>
    public readonly List<PathPoint> commonListOfPathPoints = new();
    public readonly List<PathPoint> basePathPoints = new();
    public readonly List<PathPoint> bluePathPoints = new();
    public readonly List<PathPoint> greenPathPoints = new();
    public readonly List<PathPoint> yellowPathPoints = new();
    public readonly List<PathPoint> redPathPoints = new();
    public PathPoint blueBase = null!;
    public PathPoint greenBase = null!;
    public PathPoint YellowBase = null!;
    /// <summary>
    /// Keyed by the number of resting pieces as text ("1", "2"); SlotsFor picks the entry.
    /// </summary>
    public IReadOnlyDictionary<string, Vector2[]> blueLandingPoint = null!;
    public IReadOnlyDictionary<string, Vector2[]> yellowLandingPoint = null!;
    public IReadOnlyDictionary<string, Vector2[]> greenLandingPoint = null!;
    /// <summary>
    /// Not set here: it must be assigned before ReScalePosition runs, which looks through its
    /// children for resting pieces.
    /// </summary>
    public Node enemyParent = null!;

    private readonly BoardLayout layout;

    public BoardPointManager(ApplicationHandler app, BoardLayout layout) : base("BoardPointManager")
    {
        App = app;
        this.layout = layout;
        Add(waypoints);
        Add(redHomeParent);
        foreach (var s in layout.Waypoints)
            waypoints.Add(new PathPoint(s.Name, new Vector2(s.X, s.Y), s.Tag));
        foreach (var s in layout.RedHome)
            redHomeParent.Add(new PathPoint(s.Name, new Vector2(s.X, s.Y), s.Tag));
        // The waypoints must already be filled here, because BaseSquare searches their children by
        // name.
        blueBase = BaseSquare(BoardTags.Blue);
        greenBase = BaseSquare(BoardTags.Green);
        YellowBase = BaseSquare(BoardTags.Yellow);
        blueLandingPoint = layout.Landing[BoardTags.Blue];
        greenLandingPoint = layout.Landing[BoardTags.Green];
        yellowLandingPoint = layout.Landing[BoardTags.Yellow];
    }

    public ApplicationHandler App { get; }
    public BoardLayout Layout => layout;

    public void Init(Timer? timer)
    {
        // Squares are authored at aspect 1; the whole board space scales with the screen's shape.
        var factor = App.Data.CurrentAspectRatio;
        // Positions are worked out from the layout, not from the current position, so a repeated
        // Init does not compound the factor: at 1.2 a second run still gives 1.2, not 1.44.
        foreach (var square in AllSquares())
            square.Position = LayoutPosition(square) * factor;

        // Emptying the lists lets Init run again without entering squares twice, which would shift
        // the indexes.
        CommonPathPoints.Clear();
        commonListOfPathPoints.Clear();
        basePathPoints.Clear();
        bluePathPoints.Clear();
        greenPathPoints.Clear();
        yellowPathPoints.Clear();
        redPathPoints.Clear();

        foreach (var child in redHomeParent.Children)
        {
            var square = (PathPoint)child;
            square.Init(this, timer);
            redPathPoints.Add(square);
        }
        var count = waypoints.ChildCount;
        // The last two waypoints are left out here and handled below, so neither gets an index in
        // commonListOfPathPoints.
        for (var i = 0; i < count - 2; i++)
        {
            var square = (PathPoint)waypoints.GetChild(i);
            square.Init(this, timer);
            if (square.Tag != BoardTags.Base)
            {
                // Both lists grow in step, so an index below commonListOfPathPoints.Count means
                // the same square in either. Base squares take no index: with two of them before
                // it, waypoint 12 gets index 10.
                CommonPathPoints.Add(square);
                commonListOfPathPoints.Add(square);
            }
            else
            {
                basePathPoints.Add(square);
            }
        }
        foreach (var child in redHomeParent.Children) CommonPathPoints.Add((PathPoint)child);
        // The second-last square lies only on enemy paths; it still needs its board for knock-outs there.
        if (count >= 2) ((PathPoint)waypoints.GetChild(count - 2)).Init(this, timer);
        if (count >= 1 && waypoints.GetChild(count - 1) is PathPoint last && last.Tag != BoardTags.Base)
        {
            last.Init(this, timer);
            CommonPathPoints.Add(last);
        }

        // The base goes in first, so index 0 of an enemy path is the base and the start square
        // follows at 1.
        bluePathPoints.Add(blueBase);
        greenPathPoints.Add(greenBase);
        yellowPathPoints.Add(YellowBase);
        SetWaypointsFor(waypoints, bluePathPoints, BoardTags.BlueStart, BoardTags.BlueEnd);
        SetWaypointsFor(waypoints, greenPathPoints, BoardTags.GreenStart, BoardTags.GreenEnd);
        SetWaypointsFor(waypoints, yellowPathPoints, BoardTags.YellowStart, BoardTags.YellowEnd);
    }

    /// <summary>Appends the colour's track, from its start square around (wrapping) to its end square.</summary>
    public static void SetWaypointsFor(Node container, List<PathPoint> output, string startTag, string endTag)
    {
        var n = container.ChildCount;
        var taking = false;
        // Two laps are enough for a track that wraps past the last child. With 10 squares, a start
        // at 8 and an end at 2, it takes 8, 9, 0, 1, 2 and returns at step 12.
        for (var step = 0; step < 2 * n; step++)
        {
            if (container.GetChild(step % n) is not PathPoint square) continue;
            if (!taking && square.Tag == startTag) taking = true;
            if (!taking) continue;
            if (square.Tag != BoardTags.Base && square.Tag != BoardTags.RedEnd) output.Add(square);
            if (square.Tag == endTag) return;
        }
    }

    /// <summary>
    /// Red has no entry here and gives null, as does an unknown colour, so callers must handle
    /// null.
    /// </summary>
    public List<PathPoint>? PathFor(string colour) => colour switch
    {
        BoardTags.Blue => bluePathPoints,
        BoardTags.Green => greenPathPoints,
        BoardTags.Yellow => yellowPathPoints,
        _ => null,
    };

    /// <summary>A piece came back to its base: its colour's resting pieces are laid out again around it.</summary>
    public void ReScalePosition(PlayerPiece piece)
    {
        // The returning piece goes in unchecked and first, so it gets slot 0; its record may not
        // read -1 until Arrange writes it.
        var pieces = new List<PlayerPiece> { piece };
        foreach (var child in enemyParent.Children)
            if (child is PlayerPiece enemy && !ReferenceEquals(enemy, piece) && enemy.puckTag == piece.puckTag
                && enemy.playerPuck is { current_position: -1 })
                pieces.Add(enemy);
        Arrange(pieces, markAtBase: true);

        var topPopup = App.Link.TopPopupName;
        // Play resumes only with at most one unconfirmed item and no blocking popup; otherwise the
        // state stays as it is.
        if (App.Link.UnconfirmedCount <= 1 && GameManager.IsPlayablePopup(topPopup))
            App.gameManager.UpdateGameState(GameState.Started);
    }

    /// <summary>
    /// Leaves the puck records alone: the spawner calls this with pieces whose records already read
    /// -1.
    /// </summary>
    public void ResetAtHomePosition(List<PlayerPiece> pieces) => Arrange(pieces, markAtBase: false);

    private void Arrange(List<PlayerPiece> pieces, bool markAtBase)
    {
        // An empty list would otherwise index scales at -1 and read a missing first piece.
        if (pieces.Count == 0) return;
        var app = App;
        var factor = app.Data.CurrentAspectRatio;
        var scales = app.gameManager.scales;
        // The scale depends on how many pieces share the base: three use scales[2], and counts
        // beyond the table use its last entry.
        var s = scales[Math.Min(pieces.Count, scales.Length) - 1] * factor;
        var template = LandingFor(pieces[0].puckTag);
        var slots = SlotsFor(template, pieces.Count);
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            app.Host.Tweens.Scale(piece, new Vector2(s, s), ArrangeSeconds, Ease.Linear);
            // Beyond the largest authored layout the extra pieces share its last slot rather than vanish.
            var slot = slots[Math.Min(i, slots.Length - 1)] * factor;
            app.Host.Tweens.Move(piece, slot, ArrangeSeconds, Ease.Linear);
            if (markAtBase && piece.playerPuck is not null) piece.playerPuck.current_position = -1;
        }
    }

    private IReadOnlyDictionary<string, Vector2[]> LandingFor(string colour) => colour switch
    {
        BoardTags.Blue => blueLandingPoint,
        BoardTags.Green => greenLandingPoint,
        BoardTags.Yellow => yellowLandingPoint,
        _ => throw new ArgumentException($"no base for pieces tagged {colour}", nameof(colour)),
    };

    private static Vector2[] SlotsFor(IReadOnlyDictionary<string, Vector2[]> template, int count)
    {
        // Falls back to the largest authored layout that is not above the count: six pieces with
        // layouts "1" to "4" get "4".
        for (var n = count; n >= 1; n--)
            if (template.TryGetValue(n.ToString(System.Globalization.CultureInfo.InvariantCulture), out var slots))
                return slots;
        return template["1"];
    }

    /// <summary>
    /// Needs both flags, so it can be called after either is set and acts only once the second is
    /// there. Clearing them first makes a further call do nothing.
    /// </summary>
    public void CheckAnimationFinish()
    {
        var data = App.Data;
        if (!data.isKnockOut || !data.isKOScoreAnimationFinished) return;
        data.isKnockOut = false;
        data.isKOScoreAnimationFinished = false;
        App.gameManager.UpdateGameState(GameState.Started);
    }

    public void ClearPathPoint()
    {
        foreach (var square in CommonPathPoints) square.ClaerPathPoint();
        foreach (var square in basePathPoints) square.ClaerPathPoint();
    }

    /// <summary>
    /// Fails at construction when the layout names a base square that does not exist, rather than
    /// later when a piece needs it.
    /// </summary>
    private PathPoint BaseSquare(string colour) =>
        (PathPoint)(waypoints.Find(layout.Bases[colour]) ?? throw new InvalidDataException($"no base square for {colour}"));

    private IEnumerable<PathPoint> AllSquares()
    {
        foreach (var c in waypoints.Children) yield return (PathPoint)c;
        foreach (var c in redHomeParent.Children) yield return (PathPoint)c;
    }

    /// <summary>
    /// Matches by name, waypoints before red's home squares, so names must be unique across both
    /// lists.
    /// </summary>
    private Vector2 LayoutPosition(PathPoint square)
    {
        foreach (var s in layout.Waypoints) if (s.Name == square.Name) return new Vector2(s.X, s.Y);
        foreach (var s in layout.RedHome) if (s.Name == square.Name) return new Vector2(s.X, s.Y);
        return square.Position;
    }
}
