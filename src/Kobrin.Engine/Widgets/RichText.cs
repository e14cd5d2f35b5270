/*
 * Turns a markup string into a flat list of runs, each holding either text in one colour or a
 * sprite name. Parse scans the string once and gathers literal characters in a pending buffer,
 * handing each bracketed stretch to TryTag, which either consumes it or refuses it. Flush turns
 * the buffer into a run coloured by the top of the colour stack, so it has to run before that
 * stack changes or a sprite is added. The stack, buffer and list belong to a single Parse call, so
 * nothing carries over between texts.
 */
using System.Text;

namespace Kobrin.Engine;

/// <summary>
/// Parses the markup labels understand: <c>&lt;sprite name=X&gt;</c> inline icons (quotes optional),
/// <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c> (or a few colour names) and <c>&lt;br&gt;</c>. Style tags the
/// renderer cannot show (bold, italic, size…) are dropped; anything else that looks like a tag stays as text.
/// Characters in <c>glyphs</c> are replaced by what it maps them to (the app writes its currency this way).
/// </summary>
public static class RichText
{
    /// <summary>
    /// One shared instance matters: Label compares glyph maps by reference, so a new empty map each
    /// time would make it parse again on every draw.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, char> NoGlyphs = new Dictionary<char, char>();

    private static readonly string[] IgnoredTags = ["b", "i", "u", "s", "size", "font", "align", "mark", "noparse", "voffset", "cspace", "mspace", "line-height", "nobr", "lowercase", "uppercase", "smallcaps", "sup", "sub"];

    public static IReadOnlyList<RichRun> Parse(string? text, IReadOnlyDictionary<char, char>? glyphs = null)
    {
        glyphs ??= NoGlyphs;
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colours = new Stack<Color>();
        var pending = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // A refused tag gives up only its '<', and scanning resumes at the next character.
                // In "<x<br>" the first try sees "x<br" and fails, then "<br>" is still found,
                // giving "<x" and a line break.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colours, runs, pending))
                {
                    i = close + 1;
                    continue;
                }
            }
            // Only literal text is mapped through the glyphs; sprite names and colour values
            // inside tags are not.
            pending.Append(glyphs.TryGetValue(c, out var drawn) ? drawn : c);
            i++;
        }
        Flush(runs, pending, colours);
        return runs;
    }

    /// <summary>
    /// Every false return comes before any change to the runs, buffer or stack, so the caller can
    /// treat the tag as plain text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colours, List<RichRun> runs, StringBuilder pending)
    {
        tag = tag.Trim();
        if (tag.IsEmpty) return false;
        var closing = tag[0] == '/';
        if (closing) tag = tag[1..].TrimStart();
        var nameEnd = tag.IndexOfAny('=', ' ');
        var name = nameEnd < 0 ? tag : tag[..nameEnd];
        // The separator stays in the rest: "color=#FF0000" splits into "color" and "=#FF0000", and
        // the colour branch checks for that '='.
        var rest = nameEnd < 0 ? ReadOnlySpan<char>.Empty : tag[nameEnd..];

        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) && !closing)
        {
            var sprite = Attribute(rest, "name");
            if (sprite.IsEmpty) return false;
            Flush(runs, pending, colours);
            runs.Add(new RichRun("", null, sprite.ToString()));
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                // Flushing before the pop gives the enclosed text the colour being closed;
                // afterwards the outer colour, if there is one, applies again.
                Flush(runs, pending, colours);
                if (colours.Count > 0) colours.Pop();
                return true;
            }
            if (rest.IsEmpty || rest[0] != '=' || !TryColour(Unquote(rest[1..]), out var colour)) return false;
            Flush(runs, pending, colours);
            colours.Push(colour);
            return true;
        }
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            // The break joins the pending text without ending the run; Label starts a new line at
            // it.
            pending.Append('\n');
            return true;
        }
        foreach (var ignored in IgnoredTags)
            if (name.Equals(ignored, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static ReadOnlySpan<char> Attribute(ReadOnlySpan<char> attributes, string key)
    {
        while (!attributes.IsEmpty)
        {
            attributes = attributes.TrimStart();
            var eq = attributes.IndexOf('=');
            if (eq < 0) return default;
            var k = attributes[..eq].Trim();
            attributes = attributes[(eq + 1)..].TrimStart();
            ReadOnlySpan<char> value;
            if (!attributes.IsEmpty && attributes[0] is '"' or '\'')
            {
                var quote = attributes[0];
                var end = attributes[1..].IndexOf(quote);
                if (end < 0) return default;
                value = attributes.Slice(1, end);
                // The index counts from after the opening quote, so 2 more skips both quotes: for
                // "ab" in quotes it is 2, and 4 characters go.
                attributes = attributes[(end + 2)..];
            }
            else
            {
                var end = attributes.IndexOf(' ');
                value = end < 0 ? attributes : attributes[..end];
                attributes = end < 0 ? default : attributes[end..];
            }
            if (k.Equals(key, StringComparison.OrdinalIgnoreCase)) return value;
        }
        return default;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        return value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;
    }

    private static bool TryColour(ReadOnlySpan<char> value, out Color colour)
    {
        if (!value.IsEmpty && value[0] == '#') return Color.TryParseHex(value, out colour);
        colour = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            _ => default,
        };
        // The default colour marks an unknown name, so a name mapped to that value would be
        // refused.
        return colour != default;
    }

    private static void Flush(List<RichRun> runs, StringBuilder pending, Stack<Color> colours)
    {
        if (pending.Length == 0) return;
        runs.Add(new RichRun(pending.ToString(), colours.Count > 0 ? colours.Peek() : null, null));
        pending.Clear();
    }
}
