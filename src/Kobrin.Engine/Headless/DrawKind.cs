/*
 * Tags each recorded DrawCall with the renderer operation that produced it.
 */
namespace Kobrin.Engine.Headless;

public enum DrawKind
{
    FillRect,
    FillRoundedRect,
    RectOutline,
    Circle,
    Line,
    Texture,
    Text,
    PushClip,
    PopClip,
}
