using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// The shipped typeface rasterised at a ladder of sizes. Text is drawn from the smallest atlas at least as
/// large as it appears on screen, so glyphs are only ever scaled down and stay sharp in a large window.
/// Each atlas is rasterised when text first needs it: the first frame waits only for the sizes it draws.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 18, 24, 32, 44, 60, 84, 120];
    private readonly string path;
    private readonly int[] codepoints;
    private readonly Font?[] ladder = new Font?[Sizes.Length];

    private FontSet(string path, int[] codepoints)
    {
        this.path = path;
        this.codepoints = codepoints;
    }

    /// <summary>Everything the app writes: ASCII, Latin-1, typographic punctuation, arrows, ticks and the rupee sign.</summary>
    internal static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 32; c <= 126; c++) points.Add(c);
        for (int c = 160; c <= 255; c++) points.Add(c);
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20B9, 0x2190, 0x2192, 0x2713, 0x2715, 0x25B2, 0x25BC]);
        return [.. points];
    }

    public static FontSet Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file missing: {path}. It ships in assets/fonts beside the program.", path);
        var set = new FontSet(path, Codepoints());
        // The smallest atlas is quick to make and proves the file is a font before anything is drawn with it.
        set.Rung(0);
        return set;
    }

    private Font Rung(int i)
    {
        if (ladder[i] is { } loaded) return loaded;
        var font = RL.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
            throw new InvalidDataException($"Font file could not be read: {path}");
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ladder[i] = font;
        return font;
    }

    /// <summary>The atlas for text of <paramref name="size"/> virtual units shown at <paramref name="pixelScale"/> pixels per unit.</summary>
    public Font Pick(float size, float pixelScale)
    {
        float pixels = size * pixelScale;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels) return Rung(i);
        return Rung(Sizes.Length - 1);
    }

    public void Dispose()
    {
        foreach (var font in ladder)
            if (font is { } loaded) RL.UnloadFont(loaded);
    }
}
