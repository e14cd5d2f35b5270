/*
 * Keeps the pieces standing on one square and settles what an arrival does to them. AddPlayerPiece
 * lets the newcomer join or, against a lone piece with another tag, pauses the game, takes that
 * piece off the list and starts RevertToStart. That routine credits the bounty, moves the piece
 * backwards along its path and ends by calling its RevertEnemyAdd. Init must come first, because
 * the knock-out, removal and shuffle code reaches the app through Board, which throws until it is
 * set.
 */
using System.Numerics;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>One square of the board with the pieces standing on it, in order of arrival.</summary>
public sealed class PathPoint : Node
{
    private const float ShuffleSeconds = 0.3f;
    private const float ShuffleOffset = 0.3f;

    public PathPoint(string name, Vector2 position, string tag) : base(name)
    {
        Position = position;
        Tag = tag;
    }

    public string Tag { get; }

    public BoardPointManager? pathObjectParent;
    public readonly List<PlayerPiece> playerpieceList = new();
    public List<PathPoint>? reversePathPoints;
    public List<PathPoint>? indexList;
    /// <summary>
    /// Index on the victim's path where the walk back begins; -1 until a walk has matched a square.
    /// </summary>
    public int currentSpawnPos = -1;
    public Routine? backToHome;
    public Vector2 currentPos;
    public Vector2 newPos;
    public Timer? timer;

    private BoardPointManager Board => pathObjectParent ?? throw new InvalidOperationException($"square {Name} is not initialised");

    public void Init(BoardPointManager board, Timer? turnTimer)
    {
        pathObjectParent = board;
        timer = turnTimer;
    }

    /// <summary>Puts a moving piece here; false when its arrival knocked the one enemy here out.</summary>
    public bool AddPlayerPiece(PlayerPiece piece)
    {
        // A knock-out needs exactly one occupant with a different tag, on a square that is no
        // enemy start. One blue piece met by a red gives false; two blue pieces met by a red give
        // true and all three share the square.
        if (playerpieceList.Count == 1 && playerpieceList[0].puckTag != piece.puckTag && !BoardTags.IsEnemyStart(Tag))
        {
            var app = Board.App;
            var victim = playerpieceList[0];
            app.gameManager.UpdateGameState(GameState.Paused);
            app.Data.isKnockOut = true;
            backToHome = app.Host.Routines.Start(RevertToStart(victim), victim);
            // The victim leaves before the newcomer is added, so the shuffle that
            // RemovePlayerPiece triggers cannot shift an arriving red puck.
            RemovePlayerPiece(victim);
            playerpieceList.Add(piece);
            return false;
        }
        playerpieceList.Add(piece);
        return true;
    }

    /// <summary>Appends a piece with no rule applied: enemies being placed, pieces resting on a base.</summary>
    public void addPlayerPiece(PlayerPiece piece) => playerpieceList.Add(piece);

    public void RemovePlayerPiece(PlayerPiece piece)
    {
        if (!playerpieceList.Remove(piece))
        {
            Board.App.Data.Log.LogMessage("Path point not found");
            return;
        }
        offsetP1(ShuffleOffset);
    }

    /// <summary>The row of red pucks waiting here shuffles along when the front one leaves.</summary>
    public void offsetP1(float offset)
    {
        var app = Board.App;
        var shift = new Vector2(offset * app.Data.CurrentAspectRatio, 0);
        foreach (var p in playerpieceList)
            if (p.puckTag == BoardTags.Red)
                app.Host.Tweens.Move(p, p.Position + shift, ShuffleSeconds, Ease.Linear);
    }

    /// <summary>
    /// Hands out the positions to red pieces in list order; other tags use up no slot, and reds
    /// beyond the array's length stay where they are. With blue, red, red on the list, the reds get
    /// positions 0 and 1.
    /// </summary>
    public void setRedPlayerPostion(Vector2[] startPositions)
    {
        var app = Board.App;
        var k = 0;
        foreach (var p in playerpieceList)
        {
            if (p.puckTag != BoardTags.Red) continue;
            if (k >= startPositions.Length) break;
            app.Host.Tweens.Move(p, startPositions[k] * app.Data.CurrentAspectRatio, ShuffleSeconds, Ease.Linear);
            k++;
        }
    }

    public void ClaerPathPoint() => playerpieceList.Clear();

    public void RescaleAndReposition(PlayerPiece piece) => Board.ReScalePosition(piece);

    /// <summary>The knocked-out enemy's walk back along its colour path to its base.</summary>
    public IEnumerator<Wait> RevertToStart(PlayerPiece piece)
    {
        var app = Board.App;
        var data = app.Data;
        // Credited before the first wait and before the path check, so the score counts even when
        // the routine stops early for lack of a path.
        data.TotalScoreServer += piece.playerPuck?.bounty ?? 0;
        if (app.gameManager.IsFirstDiceTapped)
        {
            app.Sound.PlayRevertSound();
            yield return Wait.Seconds(0.05);
            app.Sound.Play("KnockOut");
        }

        var path = Board.PathFor(piece.puckTag);
        reversePathPoints = path;
        indexList = path;
        if (path is null || path.Count == 0)
        {
            app.Data.Log.LogMessage("indexList is null or empty.");
            yield break;
        }

        // The bounty is in the score already; it flies to the shown score even when no walk back can be found.
        app.gameManager.StartFlyingScore(piece, piece.playerPuck?.bounty ?? 0, knockOut: true);
        app.gameManager.UpdateGameState(GameState.Paused);
        // The squared limit of 1e-10 means a distance under 0.00001, so the piece must stand
        // practically on a square's position to be matched.
        var found = path.FindIndex(sq => Vector2.DistanceSquared(sq.Position, piece.Position) < 1e-10f);
        if (found >= 0) currentSpawnPos = found;
        if (currentSpawnPos < 0)
        {
            app.Data.Log.LogMessage("CurrentSpawnPos is out of range.");
        }
        else
        {
            piece.RaycastTarget = false;
            // Steps start every 0.02 s although each move is given 0.09 s, so the piece sweeps
            // back rather than stopping on each square. From index 10 that is 11 moves issued over
            // about 0.22 s, the last one to square 0.
            for (var i = Math.Min(currentSpawnPos, path.Count - 1); i >= 0; i--)
            {
                currentPos = piece.Position;
                newPos = path[i].Position;
                app.Host.Tweens.Move(piece, newPos, 0.09, Ease.Linear);
                yield return Wait.Seconds(0.02);
            }
        }

        app.enemySpawner.instantiatedEnemies.Remove(piece);
        app.gameManager.PlayKnockOutBanner();
        app.Sound.Play("KO_Home");
        app.Link.Track("fb_gameboard_pucks_killed", "");
        // Together with the 0.02 s after the last step this makes 0.09 s, the length of that final
        // move, before the piece is handed on.
        yield return Wait.Seconds(0.07);
        piece.RevertEnemyAdd(path);
    }
}
