/*
 * Curve choices for Easing.Apply, which treats an unlisted value as Linear.
 */
namespace Kobrin.Engine;

public enum Ease
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
}
