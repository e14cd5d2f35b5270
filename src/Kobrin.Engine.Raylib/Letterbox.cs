using System.Numerics;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// Where the fixed-size virtual screen sits inside a window of any shape: scaled uniformly to fit,
/// centred, with bars on the two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(virtualWidth), "The virtual screen needs a positive size.");
        // A minimised window reports 0×0; keep the mapping finite so input and drawing never see NaN.
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(1f, 0f, 0f, virtualWidth, virtualHeight);
        float scale = MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        float width = virtualWidth * scale, height = virtualHeight * scale;
        return new Letterbox(scale, (windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height);
    }

    /// <summary>A window point (mouse) in virtual coordinates; points on the bars fall outside the virtual rectangle.</summary>
    public Vector2 ToVirtual(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
