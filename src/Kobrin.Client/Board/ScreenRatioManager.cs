using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// Scales an object's layout by the screen's aspect factor one scheduling point after it becomes active, so that
/// layouts authored for a 6 : 13 screen fit others.
/// </summary>
public sealed class ScreenRatioManager
{
    public bool isScaleChange;
    public bool isRectPositionChange;
    public bool isRectSizeChange;
    public bool isRectWidthChange;
    public bool isLocalPosition;
    public Vector2 CurrentScale;
    public Vector2 CurrentPos;
    public Vector2 CurrentSize;
    public Vector2 CurrentlocalPos;
    public float Xscale;
    public float Yscale;
    public float Xpos;
    public float Ypos;

    public void Attach(Host host, Node node, Func<float> factor) => host.Routines.Start(ScaleWhenActive(node, factor), node);

    private IEnumerator<Wait> ScaleWhenActive(Node node, Func<float> factor)
    {
        yield return Wait.Seconds(0);
        Apply(node, factor());
    }

    public void Apply(Node node, float factor)
    {
        // Our nodes all carry a rectangle, so the anchored and the local position are the same offset.
        if (isRectPositionChange || isLocalPosition)
        {
            CurrentPos = CurrentlocalPos = node.Position;
            Xpos = CurrentPos.X * factor;
            Ypos = CurrentPos.Y * factor;
            node.Position = new Vector2(Xpos, Ypos);
        }
        if (isRectSizeChange || isRectWidthChange)
        {
            CurrentSize = node.Size;
            node.Size = isRectSizeChange ? CurrentSize * factor : new Vector2(CurrentSize.X * factor, CurrentSize.Y);
        }
        if (isScaleChange)
        {
            CurrentScale = node.Scale;
            Xscale = CurrentScale.X * factor;
            Yscale = CurrentScale.Y * factor;
            node.Scale = new Vector2(Xscale, Yscale);
        }
    }
}
