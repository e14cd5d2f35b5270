namespace Kobrin.Engine;

/// <summary>The drawable area in screen units.</summary>
public readonly record struct ScreenSize(float Width, float Height)
{
    public Vector2 AsVector => new(Width, Height);
}
