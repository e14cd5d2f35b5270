/*
 * Names the vertical placements of text; Top is zero and so the default.
 */
namespace Kobrin.Engine;

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
