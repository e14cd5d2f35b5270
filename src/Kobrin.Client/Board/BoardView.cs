/*
 * Paints the static board in layers, each covering part of the one before: shadow and paper, track
 * cells, start squares, home columns, corner bases and the centre. The constructor picks out the
 * coloured start squares once, and Draw works out the rest from WorldRect on each call. Square,
 * Base and Triangle take the cell size from Draw, so the picture scales with the node. Columns,
 * bases and centre use fixed cell numbers for a 15-cell grid, so layout.Size has to agree with
 * them.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>Draws the 15 × 15 board under the squares and pieces: bases, track, start squares, home columns, centre.</summary>
public sealed class BoardView : Node
{
    private static readonly Color Paper = new(255, 255, 255);
    private static readonly Color Line = new(196, 202, 214);
    private static readonly Color Shadow = new(0, 0, 0, 70);

    private readonly BoardLayout layout;
    private readonly (int X, int Y, Color Colour)[] startSquares;

    public BoardView(BoardLayout layout) : base("BoardView")
    {
        this.layout = layout;
        FillParent = true;
        var starts = new List<(int, int, Color)>();
        for (var i = 0; i < layout.Waypoints.Count; i++)
        {
            var s = layout.Waypoints[i];
            // Red's start is known by its place, the first waypoint, whatever its tag; the others
            // are known by their tags.
            var colour = i == 0 ? BoardTags.Red : s.Tag switch
            {
                BoardTags.BlueStart => BoardTags.Blue,
                BoardTags.GreenStart => BoardTags.Green,
                BoardTags.YellowStart => BoardTags.Yellow,
                _ => null,
            };
            // The cast drops any fraction, so a coordinate of 6.5 would colour column 6.
            if (colour is not null) starts.Add(((int)s.X, (int)s.Y, PieceBody.ColourOf(colour)));
        }
        startSquares = starts.ToArray();
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        // One cell size, taken from the width, serves both directions, so the rect is expected to
        // be square.
        var cell = rect.Width / layout.Size;
        // The shadow reaches half a cell below the board and the paper only 0.2, so 0.3 of a cell
        // shows underneath but just 0.05 at the sides.
        renderer.FillRoundedRect(new Rect(rect.X - cell * 0.25f, rect.Y - cell * 0.1f, rect.Width + cell * 0.5f, rect.Height + cell * 0.6f), cell * 0.5f, Shadow);
        renderer.FillRoundedRect(new Rect(rect.X - cell * 0.2f, rect.Y - cell * 0.2f, rect.Width + cell * 0.4f, rect.Height + cell * 0.4f), cell * 0.4f, Paper);

        // Track squares: the three arms of every side, minus the home columns drawn below.
        var squares = layout.Waypoints;
        for (var i = 0; i < squares.Count; i++)
        {
            var s = squares[i];
            if (s.Tag != BoardTags.Base && s.Tag != BoardTags.RedEnd) Square(renderer, rect, cell, (int)s.X, (int)s.Y, Paper);
        }
        // Drawn after the track loop, which has already painted these cells white.
        foreach (var (x, y, colour) in startSquares)
        {
            Square(renderer, rect, cell, x, y, colour);
            // A ring marks the start squares, where nothing is ever knocked out.
            var centre = new Vector2(rect.X + (x + 0.5f) * cell, rect.Y + (y + 0.5f) * cell);
            renderer.FillCircle(centre, cell * 0.32f, Paper);
            // Covering the 0.32 disc with a 0.24 one leaves a white ring 0.08 of a cell wide.
            renderer.FillCircle(centre, cell * 0.24f, colour);
        }

        var red = PieceBody.ColourOf(BoardTags.Red);
        var green = PieceBody.ColourOf(BoardTags.Green);
        var yellow = PieceBody.ColourOf(BoardTags.Yellow);
        var blue = PieceBody.ColourOf(BoardTags.Blue);
        // Each column runs from the rim towards the centre: for k = 1 to 5, red fills rows 13 to 9
        // of column 7 and green columns 1 to 5 of row 7. Red alone keeps its full colour.
        for (var k = 1; k <= 5; k++)
        {
            Square(renderer, rect, cell, 7, 14 - k, red);
            Square(renderer, rect, cell, k, 7, Tint(green));
            Square(renderer, rect, cell, 7, k, Tint(yellow));
            Square(renderer, rect, cell, 14 - k, 7, Tint(blue));
        }

        // Bases are 6 cells wide and the arms between them 3, so the far ones begin at 9 (6 + 3 +
        // 6 = 15).
        Base(renderer, rect, cell, 0, 9, red, restingSpots: true);
        Base(renderer, rect, cell, 0, 0, green, restingSpots: false);
        Base(renderer, rect, cell, 9, 0, yellow, restingSpots: false);
        Base(renderer, rect, cell, 9, 9, blue, restingSpots: false);

        // The centre: four triangles meeting in the middle, red's (home) at the bottom.
        var c0 = new Vector2(rect.X + 6 * cell, rect.Y + 6 * cell);
        var side = 3 * cell;
        // The middle lies at 7.5 cells each way, the shared tip of the four triangles.
        var mid = c0 + new Vector2(side / 2, side / 2);
        Triangle(renderer, mid, c0 + new Vector2(0, side), c0 + new Vector2(side, side), red);
        Triangle(renderer, mid, c0, c0 + new Vector2(0, side), green);
        Triangle(renderer, mid, c0, c0 + new Vector2(side, 0), yellow);
        Triangle(renderer, mid, c0 + new Vector2(side, 0), c0 + new Vector2(side, side), blue);
    }

    /// <summary>
    /// Moves each channel 45% of the way to white and drops the fraction: 100 becomes 169. Applied
    /// twice, it covers about 70% of the way.
    /// </summary>
    private static Color Tint(Color c) => new((byte)(c.R + (255 - c.R) * 0.45f), (byte)(c.G + (255 - c.G) * 0.45f), (byte)(c.B + (255 - c.B) * 0.45f));

    private static void Square(IRenderer renderer, Rect board, float cell, int x, int y, Color fill)
    {
        var r = new Rect(board.X + x * cell, board.Y + y * cell, cell, cell);
        renderer.FillRect(r, fill);
        // The outline is never thinner than 1, which takes effect for cells under 25 units.
        renderer.DrawRectOutline(r, MathF.Max(1, cell * 0.04f), Line);
    }

    private static void Base(IRenderer renderer, Rect board, float cell, int x, int y, Color colour, bool restingSpots)
    {
        var outer = new Rect(board.X + x * cell, board.Y + y * cell, 6 * cell, 6 * cell);
        renderer.FillRoundedRect(outer, cell * 0.35f, colour);
        var inner = new Rect(outer.X + cell, outer.Y + cell, 4 * cell, 4 * cell);
        renderer.FillRoundedRect(inner, cell * 0.5f, Paper);
        if (!restingSpots)
        {
            renderer.FillRoundedRect(new Rect(inner.X + cell * 0.3f, inner.Y + cell * 0.3f, inner.Width - cell * 0.6f, inner.Height - cell * 0.6f), cell * 0.4f, Tint(Tint(colour)));
            return;
        }
        // Red's pucks wait on the track, so its base shows the four empty spots of a full set.
        for (var i = 0; i < 4; i++)
        {
            // Offsets 1.1 and 2.9 mirror each other about the middle of the 4-cell panel; i runs
            // left to right, top row first.
            var centre = new Vector2(inner.X + cell * (i % 2 == 0 ? 1.1f : 2.9f), inner.Y + cell * (i < 2 ? 1.1f : 2.9f));
            renderer.FillCircle(centre, cell * 0.62f, Tint(colour));
            renderer.FillCircle(centre, cell * 0.45f, Paper);
        }
    }

    /// <summary>A filled triangle from horizontal or vertical strokes (the renderer draws no polygons).</summary>
    private static void Triangle(IRenderer renderer, Vector2 apex, Vector2 b, Vector2 c, Color colour)
    {
        const int strokes = 28;
        // Strokes fan out from the apex and lie furthest apart at the base edge, so a width of 1.6
        // times the spacing there makes them overlap without gaps.
        var width = Vector2.Distance(b, c) / strokes * 1.6f;
        // The inclusive bound draws 29 strokes, so both b and c are reached.
        for (var i = 0; i <= strokes; i++)
        {
            var t = i / (float)strokes;
            var baseAt = Vector2.Lerp(b, c, t);
            renderer.DrawLine(apex, baseAt, width, colour);
        }
    }
}
