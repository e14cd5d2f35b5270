namespace Kobrin.Engine;

/// <summary>
/// Rich text in the node's rectangle: inline sprites, colour spans, alignment and word wrap. Markup is parsed when
/// the text changes (with the glyphs of the host the label is on) and lines are laid out when the text, font size
/// or width change, so a steady frame only draws.
/// </summary>
public class Label : Node
{
    private readonly List<Piece> pieces = new();
    private readonly List<float> lineWidths = new();
    private IReadOnlyList<RichRun> runs = [];
    private IReadOnlyDictionary<char, char>? parsedWith;
    private string text = "";
    // Text given as characters (see SetText): kept in buffers that are reused, so a text that changes every
    // second (a countdown) costs nothing per change. A length below 0 means the text is the string above.
    private char[] plainChars = [];
    private char[] drawnChars = [];
    private int plainLength = -1;
    private string? plainText;
    private float fontSize = 24;
    private float laidOutWidth = -1;
    private bool dirty = true;
    private bool wrap = true;
    private float lineSpacing = 1.2f;

    public Label(string? name = null, string text = "") : base(name)
    {
        Text = text;
    }

    public string Text
    {
        get => plainLength < 0 ? text : plainText ??= new string(plainChars, 0, plainLength);
        set
        {
            value ??= "";
            if (plainLength < 0 && value == text && parsedWith is not null) return;
            text = value;
            plainLength = -1;
            plainText = null;
            parsedWith = null;
            dirty = true;
        }
    }

    /// <summary>
    /// Sets plain text from characters without making a string: the label copies them into buffers it keeps. Text
    /// with markup goes through <see cref="Text"/> instead.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.Contains('<'))
        {
            Text = value.ToString();
            return;
        }
        var current = plainLength < 0 ? text.AsSpan() : plainChars.AsSpan(0, plainLength);
        if (parsedWith is not null && value.SequenceEqual(current)) return;
        if (plainChars.Length < value.Length)
        {
            plainChars = new char[value.Length];
            drawnChars = new char[value.Length];
        }
        value.CopyTo(plainChars);
        plainLength = value.Length;
        plainText = null;
        text = "";
        parsedWith = null;
        dirty = true;
    }

    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            Parse();
            return plainLength <= 0 ? runs : [new RichRun(new string(drawnChars, 0, plainLength), null, null)];
        }
    }

    private void Parse()
    {
        var glyphs = Host?.TextGlyphs ?? RichText.NoGlyphs;
        if (ReferenceEquals(parsedWith, glyphs)) return;
        if (plainLength < 0)
            runs = RichText.Parse(text, glyphs);
        else
        {
            runs = [];
            for (var i = 0; i < plainLength; i++)
                drawnChars[i] = glyphs.TryGetValue(plainChars[i], out var drawn) ? drawn : plainChars[i];
        }
        parsedWith = glyphs;
        dirty = true;
    }

    private int RunCount => plainLength < 0 ? runs.Count : plainLength > 0 ? 1 : 0;

    private ReadOnlySpan<char> TextOf(int run) => plainLength < 0 ? runs[run].Text : drawnChars.AsSpan(0, plainLength);

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0 || value == fontSize) return;
            fontSize = value;
            dirty = true;
        }
    }

    public TextAlign Align { get; set; }
    public TextVerticalAlign VerticalAlign { get; set; }

    /// <summary>Break lines at spaces to stay within the width (a width of 0 never wraps).</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            if (value == wrap) return;
            wrap = value;
            dirty = true;
        }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (!float.IsFinite(value) || value <= 0 || value == lineSpacing) return;
            lineSpacing = value;
            dirty = true;
        }
    }

    /// <summary>The size of the laid-out text; known once the label has been laid out (drawn or <see cref="Measure"/>d).</summary>
    public Vector2 TextSize { get; private set; }

    public int LineCount => lineWidths.Count;

    /// <summary>Lays the text out now for the current width and returns its size.</summary>
    public Vector2 Measure(IRenderer renderer)
    {
        Parse();
        Layout(renderer, WorldRect.Width / MathF.Max(WorldScale.X, 1e-6f));
        return TextSize;
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var scale = WorldScale.X;
        var width = rect.Width / MathF.Max(scale, 1e-6f);
        Parse();
        if (dirty || width != laidOutWidth) Layout(renderer, width);
        if (pieces.Count == 0) return;

        var colour = WorldColor;
        var lineHeight = fontSize * LineSpacing * scale;
        var textHeight = lineHeight * lineWidths.Count;
        var top = rect.Y + VerticalAlign switch
        {
            TextVerticalAlign.Middle => (rect.Height - textHeight) / 2,
            TextVerticalAlign.Bottom => rect.Height - textHeight,
            _ => 0,
        };
        var glyph = fontSize * scale;
        foreach (var p in pieces)
        {
            var lineX = rect.X + Align switch
            {
                TextAlign.Center => (rect.Width - lineWidths[p.Line] * scale) / 2,
                TextAlign.Right => rect.Width - lineWidths[p.Line] * scale,
                _ => 0,
            };
            var x = lineX + p.X * scale;
            var y = top + p.Line * lineHeight + (lineHeight - glyph) / 2;
            var run = plainLength < 0 ? runs[p.Run] : default;
            // Icons keep their own colours; only the label's fade reaches them.
            if (run.Sprite is { } sprite)
            {
                var texture = renderer.GetTexture(sprite);
                if (texture.IsValid) renderer.DrawTexture(texture, new Rect(x, y, glyph, glyph), Color.White.MultiplyAlpha(colour.A / 255f));
            }
            else
            {
                var c = run.Color is { } rc ? rc.MultiplyAlpha(colour.A / 255f) : colour;
                renderer.DrawText(TextOf(p.Run).Slice(p.Start, p.Length), new Vector2(x, y), glyph, c);
            }
        }
    }

    private void Layout(IRenderer renderer, float width)
    {
        dirty = false;
        laidOutWidth = width;
        pieces.Clear();
        lineWidths.Clear();
        var wrapAt = Wrap && width > 0 ? width : float.PositiveInfinity;
        var line = 0;
        var x = 0f;
        var widest = 0f;
        lineWidths.Add(0);
        for (var r = 0; r < RunCount; r++)
        {
            if (plainLength < 0 && runs[r].IsSprite)
            {
                if (x > 0 && x + fontSize > wrapAt) NewLine(ref line, ref x);
                pieces.Add(new Piece(r, 0, 0, x, line));
                x += fontSize;
                lineWidths[line] = x;
                continue;
            }
            var s = TextOf(r);
            var i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    NewLine(ref line, ref x);
                    i++;
                    continue;
                }
                // A word is its leading spaces plus the characters up to the next space or line break.
                var end = i;
                while (end < s.Length && s[end] == ' ') end++;
                while (end < s.Length && s[end] != ' ' && s[end] != '\n') end++;
                var start = i;
                var word = renderer.MeasureText(s.Slice(start, end - start), fontSize).X;
                if (x > 0 && x + word > wrapAt)
                {
                    NewLine(ref line, ref x);
                    while (start < end && s[start] == ' ') start++;
                    word = renderer.MeasureText(s.Slice(start, end - start), fontSize).X;
                }
                if (pieces.Count > 0 && pieces[^1] is { } last && last.Run == r && last.Line == line && last.Start + last.Length == start)
                {
                    pieces[^1] = last with { Length = end - last.Start };
                    x = last.X + renderer.MeasureText(s.Slice(last.Start, end - last.Start), fontSize).X;
                }
                else
                {
                    pieces.Add(new Piece(r, start, end - start, x, line));
                    x += word;
                }
                lineWidths[line] = x;
                i = end;
            }
        }
        foreach (var w in lineWidths) widest = MathF.Max(widest, w);
        TextSize = new Vector2(widest, lineWidths.Count * fontSize * LineSpacing);

        void NewLine(ref int l, ref float px)
        {
            l++;
            px = 0;
            lineWidths.Add(0);
        }
    }

    private readonly record struct Piece(int Run, int Start, int Length, float X, int Line);
}
