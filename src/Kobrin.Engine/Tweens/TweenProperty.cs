namespace Kobrin.Engine;

/// <summary>What a tween or an animation track drives.</summary>
public enum TweenProperty
{
    Position,
    Scale,
    Color,
}
