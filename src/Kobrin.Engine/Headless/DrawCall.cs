namespace Kobrin.Engine.Headless;

/// <summary>One recorded draw call. Text and texture names are kept by reference so recording does not allocate.</summary>
public readonly record struct DrawCall(DrawKind Kind, Rect Rect, Color Color, float Size, string? Texture, int TextStart, int TextLength);
