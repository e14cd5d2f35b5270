using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// How a list glides to one of its items: the normalized scroll position that centres a point or an item in the
/// view (1 is the top, 0 the bottom, as <see cref="ScrollView.NormalizedPosition"/> reckons it), a jump there, or
/// a glide there eased in and out, lasting 1 ÷ speed seconds of frame time. A new glide on a list replaces the one
/// running and starts from wherever that one had reached.
/// </summary>
public static class ScrollViewFocusFunctions
{
    /// <summary>
    /// The position that puts a point of the content (measured from the content's lower-left corner) in the middle of
    /// the view; an axis that does not scroll, or whose content fits, keeps its current value.
    /// </summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollView scrollView, Vector2 focusPoint)
    {
        var content = scrollView.Content;
        var viewport = scrollView.LayoutSize;
        var scaled = content.Size * content.Scale;
        var position = scrollView.NormalizedPosition;
        if (scrollView.Horizontal && scaled.X > viewport.X)
            position.X = Math.Clamp((focusPoint.X * content.Scale.X - viewport.X * 0.5f) / (scaled.X - viewport.X), 0, 1);
        if (scrollView.Vertical && scaled.Y > viewport.Y)
            position.Y = Math.Clamp((focusPoint.Y * content.Scale.Y - viewport.Y * 0.5f) / (scaled.Y - viewport.Y), 0, 1);
        return position;
    }

    /// <summary>The position that centres an item of the content (the item's centre, counted from the content's lower-left corner).</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollView scrollView, Node item)
    {
        scrollView.Layout();
        var content = scrollView.Content;
        // The item's centre in the content's own units, top-down, turned to count from the bottom.
        var centre = (item.WorldRect.Center - content.WorldRect.Position) / (content.WorldScale == Vector2.Zero ? Vector2.One : content.WorldScale);
        return CalculateFocusedScrollPosition(scrollView, new Vector2(centre.X, content.Size.Y - centre.Y));
    }

    public static void FocusAtPoint(ScrollView scrollView, Vector2 point) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, point);

    public static void FocusOnItem(ScrollView scrollView, Node item) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, item);

    /// <summary>Glides to centre the point; the target is computed once, now.</summary>
    public static Routine? FocusAtPointCoroutine(ScrollView scrollView, Vector2 point, float speed) =>
        LerpToScrollPosition(scrollView, CalculateFocusedScrollPosition(scrollView, point), speed);

    /// <summary>Glides to centre the item; the target is computed once, now.</summary>
    public static Routine? FocusOnItemCoroutine(ScrollView scrollView, Node item, float speed) =>
        LerpToScrollPosition(scrollView, CalculateFocusedScrollPosition(scrollView, item), speed);

    /// <summary>Starts the glide on the list's host; null when the list is not on one.</summary>
    public static Routine? LerpToScrollPosition(ScrollView scrollView, Vector2 target, float speed) =>
        scrollView.Host is { } host
            ? host.Routines.Start(RoutineName(scrollView), Glide(scrollView, host.Clock, target, speed), scrollView)
            : null;

    /// <summary>The glide itself: from the position now to the target, eased in and out, over 1 ÷ speed seconds.</summary>
    public static IEnumerator<Wait> Glide(ScrollView scrollView, EngineClock clock, Vector2 target, float speed)
    {
        var from = scrollView.NormalizedPosition;
        var t = 0f;
        scrollView.NormalizedPosition = from;
        yield return Wait.Frame;
        while (true)
        {
            // A speed of none would never arrive; such a glide jumps.
            t += speed > 0 && float.IsFinite(speed) ? speed * (float)clock.DeltaTime : 1;
            if (t >= 1)
            {
                scrollView.NormalizedPosition = target;
                yield break;
            }
            scrollView.NormalizedPosition = from + (target - from) * EaseInOutCubic(t);
            yield return Wait.Frame;
        }
    }

    public static float EaseInOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(2 - 2 * t, 3) / 2;

    // One glide per list: a second one takes over from the first.
    private static string RoutineName(ScrollView scrollView) =>
        "ScrollFocus#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(scrollView).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
