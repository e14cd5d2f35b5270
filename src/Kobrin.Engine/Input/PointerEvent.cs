namespace Kobrin.Engine;

/// <summary>One pointer (mouse or touch) event as a node receives it, in screen units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, bool Inside);
