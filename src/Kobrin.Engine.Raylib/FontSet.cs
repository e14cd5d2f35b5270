using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// The shipped typeface rasterised at a ladder of sizes. Text is drawn from the smallest atlas at least as
/// large as it appears on screen, so glyphs are only ever scaled down and stay sharp in a large window.
/// Each atlas is rasterised when text first needs it, and at first only with the characters texts have
/// needed of it: the first frame waits for the glyphs it draws, not for a whole alphabet at the title's size.
/// An atlas that would need more than a few dozen is made with every character the app writes.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 18, 24, 32, 44, 60, 84, 120];

    /// <summary>What the font draws for a character it has no glyph for; every atlas carries it.</summary>
    private const char Fallback = '?';

    /// <summary>Blank pixels around each glyph of an atlas, so that filtering never picks up its neighbour.</summary>
    private const int Padding = 4;

    private readonly string path;
    private readonly byte[] file;
    private readonly string charset;
    private readonly Font?[] ladder = new Font?[Sizes.Length];

    /// <summary>
    /// An atlas made for the texts that needed it grows with them up to this many characters, the splash's
    /// words and a few more; past that it is made with the whole charset.
    /// </summary>
    private const int PartialLimit = 48;

    /// <summary>The characters of an atlas made for the texts that needed it so far; null once it holds the whole charset.</summary>
    private readonly string?[] partial = new string?[Sizes.Length];

    private FontSet(string path, byte[] file, string charset)
    {
        this.path = path;
        this.file = file;
        this.charset = charset;
    }

    /// <summary>Everything the app writes: ASCII, Latin-1, typographic punctuation, arrows, ticks and the rupee sign.</summary>
    internal static string Charset()
    {
        var chars = new List<char>();
        for (char c = ' '; c <= '~'; c++) chars.Add(c);
        for (char c = '\u00A0'; c <= '\u00FF'; c++) chars.Add(c);
        chars.AddRange(['\u2013', '\u2014', '\u2018', '\u2019', '\u201C', '\u201D', '\u2022', '\u2026', '\u20B9', '\u2190', '\u2192', '\u2713', '\u2715', '\u25B2', '\u25BC']);
        return new string([.. chars]);
    }

    public static FontSet Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file missing: {path}. It ships in assets/fonts beside the program.", path);
        var set = new FontSet(path, File.ReadAllBytes(path), Charset());
        // One glyph at the smallest size is quick to make and proves the file is a font before anything is drawn with it.
        set.Rasterise(0, Fallback.ToString());
        return set;
    }

    /// <summary>
    /// The atlas for <paramref name="text"/> of <paramref name="size"/> virtual units shown at
    /// <paramref name="pixelScale"/> pixels per unit, holding a glyph for each of its characters the app writes.
    /// </summary>
    public Font Pick(float size, float pixelScale, ReadOnlySpan<char> text)
    {
        float pixels = size * pixelScale;
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels) i++;
        string? held = partial[i];
        if (ladder[i] is { } font && (held is null || Covers(held, text))) return font;
        var grown = Add(held ?? Fallback.ToString(), text);
        return Rasterise(i, grown.Length > PartialLimit ? null : grown);
    }

    private bool Covers(string held, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (!held.Contains(c) && charset.Contains(c)) return false;
        return true;
    }

    /// <summary><paramref name="held"/> and the characters of <paramref name="text"/> the app writes that it lacks.</summary>
    private string Add(string held, ReadOnlySpan<char> text)
    {
        var chars = new char[held.Length + text.Length];
        held.CopyTo(chars);
        int n = held.Length;
        foreach (char c in text)
            if (charset.Contains(c) && !chars.AsSpan(0, n).Contains(c)) chars[n++] = c;
        return new string(chars, 0, n);
    }

    /// <summary>Makes rung <paramref name="i"/> with <paramref name="chars"/>, or with the whole charset when null.</summary>
    private unsafe Font Rasterise(int i, string? chars)
    {
        var from = chars ?? charset;
        var codepoints = new int[from.Length];
        for (int c = 0; c < from.Length; c++) codepoints[c] = from[c];
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, Sizes[i], points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"Font file could not be read: {path}");
        var atlas = Pack(glyphs, codepoints.Length, out var recs);
        var font = new Font
        {
            BaseSize = Sizes[i],
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        if (!RL.IsFontValid(font))
        {
            RL.UnloadFont(font);
            throw new InvalidDataException($"Font file could not be read: {path}");
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (ladder[i] is { } old)
        {
            // Text drawn with the old atlas earlier in this frame still waits in the batch: send it first.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(old);
        }
        ladder[i] = font;
        partial[i] = chars;
        return font;
    }

    /// <summary>
    /// Lays the glyphs out in rows on one white atlas whose alpha is their coverage, each with blank padding
    /// around it for filtering, and frees their own bitmaps. The library's own packing guesses the atlas from
    /// the font size and writes past its end when a few large glyphs are taller than that size.
    /// </summary>
    private static unsafe Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        int rowHeight = 0, widest = 0;
        long area = 0;
        for (int g = 0; g < count; g++)
        {
            rowHeight = Math.Max(rowHeight, glyphs[g].Image.Height);
            widest = Math.Max(widest, glyphs[g].Image.Width);
        }
        rowHeight += 2 * Padding;
        for (int g = 0; g < count; g++) area += (long)(glyphs[g].Image.Width + 2 * Padding) * rowHeight;
        int width = 64;
        while ((long)width * width < area || width < widest + 2 * Padding) width *= 2;

        recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = Padding, y = Padding;
        for (int g = 0; g < count; g++)
        {
            int w = glyphs[g].Image.Width, h = glyphs[g].Image.Height;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += rowHeight;
            }
            recs[g] = new Rectangle(x, y, w, h);
            x += w + 2 * Padding;
        }
        int height = y + rowHeight - Padding;

        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (int g = 0; g < count; g++)
        {
            ref var image = ref glyphs[g].Image;
            if (image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                var source = (byte*)image.Data;
                int left = (int)recs[g].X, top = (int)recs[g].Y;
                for (int row = 0; row < image.Height; row++)
                    for (int col = 0; col < image.Width; col++)
                        pixels[2 * ((top + row) * width + left + col) + 1] = source[row * image.Width + col];
            }
            RL.UnloadImage(image);
            image.Data = null;
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    public void Dispose()
    {
        foreach (var font in ladder)
            if (font is { } loaded) RL.UnloadFont(loaded);
    }
}
