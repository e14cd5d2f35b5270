namespace Kobrin.Engine;

/// <summary>A piece of parsed rich text: either text in one colour (null = the label's) or an inline sprite by name.</summary>
public readonly record struct RichRun(string Text, Color? Color, string? Sprite)
{
    public bool IsSprite => Sprite is not null;
}
