/*
 * Turns the board's JSON into a checked layout. Parse reads the text into private file records
 * whose parts may be null, rejects missing parts, converts the rest to squares and vectors, and
 * runs Validate before handing the layout out. Default does this once for the embedded resource
 * and shares the result, while Parse accepts other JSON text under the same rules. Broken rules
 * surface as InvalidDataException with a message naming the problem.
 */
using System.Numerics;
using Kobrin.Protocol.Board;
using System.Reflection;
using System.Text.Json;

namespace Kobrin.Client.Board;

/// <summary>
/// The authored board: every square with its position (in cells of the 15 × 15 board, centre of the cell) and tag,
/// the red home column, the base squares, the resting-slot templates of the bases, the waiting row and the piece
/// scales by base count. Read once from the embedded JSON; a broken file fails loudly at load, not mid-game.
/// </summary>
public sealed class BoardLayout
{
    public sealed record Square(string Name, float X, float Y, string Tag);

    public required int Size { get; init; }
    public required IReadOnlyList<Square> Waypoints { get; init; }
    public required IReadOnlyList<Square> RedHome { get; init; }
    /// <summary>Colour → name of that colour's base square in <see cref="Waypoints"/>.</summary>
    public required IReadOnlyDictionary<string, string> Bases { get; init; }
    /// <summary>Colour → (count as decimal text → slot positions).</summary>
    public required IReadOnlyDictionary<string, IReadOnlyDictionary<string, Vector2[]>> Landing { get; init; }
    public required float[] Scales { get; init; }
    public required Vector2[] PuckPosition { get; init; }

    /// <summary>
    /// Must equal the name under which the file is embedded in the assembly; otherwise LoadEmbedded
    /// finds no stream and throws.
    /// </summary>
    private const string ResourceName = "Kobrin.Client.Board.board.json";
    /// <summary>
    /// Loading waits for the first use of Default. If it fails, Lazy keeps the exception and throws
    /// it again on later uses, without another attempt.
    /// </summary>
    private static readonly Lazy<BoardLayout> Embedded = new(LoadEmbedded);

    /// <summary>The layout shipped with the client.</summary>
    public static BoardLayout Default => Embedded.Value;

    public static BoardLayout Parse(string json)
    {
        BoardFile? file;
        try
        {
            file = JsonSerializer.Deserialize<BoardFile>(json, Options);
        }
        catch (JsonException e)
        {
            // Rethrown as InvalidDataException so that callers meet bad syntax and bad content as
            // the same type; the inner exception keeps the position of the error.
            throw new InvalidDataException("board layout is not valid JSON: " + e.Message, e);
        }
        // The first test also covers the JSON text "null", which deserializes to no object at all,
        // so the later tests can use file directly.
        if (file?.waypoints is null || file.redHome is null || file.bases is null || file.landing is null
            || file.scales is null || file.puckPosition is null)
            throw new InvalidDataException("board layout lacks one of waypoints, redHome, bases, landing, scales, puckPosition");

        var layout = new BoardLayout
        {
            Size = file.size,
            Waypoints = file.waypoints.Select(ToSquare).ToArray(),
            RedHome = file.redHome.Select(ToSquare).ToArray(),
            Bases = file.bases,
            Landing = file.landing.ToDictionary(
                c => c.Key,
                c => (IReadOnlyDictionary<string, Vector2[]>)c.Value.ToDictionary(n => n.Key, n => n.Value.Select(ToPoint).ToArray())),
            Scales = file.scales,
            PuckPosition = file.puckPosition.Select(ToPoint).ToArray(),
        };
        layout.Validate();
        return layout;
    }

    private void Validate()
    {
        // Must come first: the next check indexes the second-last waypoint and would fail with an
        // index error on a list that is too short.
        if (Waypoints.Count < 3) throw new InvalidDataException("board layout needs at least three waypoints");
        if (Waypoints[^2].Tag == BoardTags.Base) throw new InvalidDataException("the second-last waypoint must be a track square");
        foreach (var colour in BoardFacts.EnemyColors)
        {
            // Bases holds only a name, so it must also match a waypoint; a misspelt name is caught
            // here rather than when the square is looked up.
            if (!Bases.TryGetValue(colour, out var baseName) || Waypoints.All(w => w.Name != baseName))
                throw new InvalidDataException($"board layout has no base square for {colour}");
            // The layout for a single piece is required; other counts may be absent.
            if (!Landing.TryGetValue(colour, out var template) || !template.ContainsKey("1"))
                throw new InvalidDataException($"board layout has no resting slots for {colour}");
            // The key must be a number equal to its slots: "2" with two positions passes, while
            // "2" with three, or a key that is no number, is refused.
            foreach (var (count, slots) in template)
                if (!int.TryParse(count, out var n) || slots.Length != n)
                    throw new InvalidDataException($"resting layout \"{count}\" of {colour} holds {slots.Length} slots");
        }
        if (Scales.Length == 0) throw new InvalidDataException("board layout has no piece scales");
        if (PuckPosition.Length == 0) throw new InvalidDataException("board layout has no waiting positions");
    }

    private static BoardLayout LoadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException("the board layout is missing from the client assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// A missing name or tag becomes empty text, so code comparing names and tags never meets null
    /// in a parsed square.
    /// </summary>
    private static Square ToSquare(SquareFile s) => new(s.name ?? "", s.x, s.y, s.tag ?? "");
    /// <summary>
    /// [6.9, 8.25] becomes the vector (6.9, 8.25); one or three numbers throw, so a slip in the
    /// file cannot shift a piece unnoticed.
    /// </summary>
    private static Vector2 ToPoint(float[] p) =>
        p.Length == 2 ? new Vector2(p[0], p[1]) : throw new InvalidDataException("a board point needs two coordinates");

    /// <summary>
    /// The defaults match property names by exact case, so the lower-case parameter names of the
    /// records below must stay as the JSON spells them.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new();

    /// <summary>
    /// The lists are nullable because the deserializer leaves a missing part null instead of
    /// failing; Parse turns that into an error.
    /// </summary>
    private sealed record BoardFile(
        int size,
        List<SquareFile>? waypoints,
        List<SquareFile>? redHome,
        Dictionary<string, string>? bases,
        Dictionary<string, Dictionary<string, float[][]>>? landing,
        float[]? scales,
        float[][]? puckPosition);

    private sealed record SquareFile(string? name, float x, float y, string? tag);
}
