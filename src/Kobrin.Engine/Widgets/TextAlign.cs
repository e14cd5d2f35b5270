/*
 * Names the horizontal placements of text; Left is zero and so the default.
 */
namespace Kobrin.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
