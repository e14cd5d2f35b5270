/*
 * Route takes one frame's InputState and runs press, move, release, wheel and keys in that order.
 * Press finds the node under the pointer and remembers it with the node that took the press; Move
 * and Release work from those remembered nodes, not from a new hit test. That state lasts until
 * Release or CancelPointer clears it. Focus is separate: it outlives the press and decides where
 * keys go.
 */
namespace Kobrin.Engine;

/// <summary>
/// Hands the frame's input to nodes: a press goes to the topmost raycast target and bubbles up to the first
/// node that takes it; moving past a threshold turns it into a drag for the first node that wants one (a scroll
/// view under a button), which cancels the press; keys go to the focused node.
/// </summary>
internal sealed class InputRouter
{
    private const float DragThreshold = 8f;

    private Node? hitAtPress;
    private Node? pressTarget;
    private Node? dragTarget;
    private bool pressing;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    public Node? Focused { get; private set; }

    public void SetFocus(Node? node)
    {
        if (ReferenceEquals(node, Focused)) return;
        var old = Focused;
        // Stored before either callback runs, so handlers that read Focused see the new node.
        Focused = node;
        old?.OnFocusChanged(false);
        node?.OnFocusChanged(true);
    }

    public void Route(InputState input, Node? scene, Node overlay)
    {
        // A focused node that was hidden or destroyed since the last frame loses focus before any
        // input is handed out.
        if (Focused is { } f && !f.ActiveInHierarchy) SetFocus(null);
        var position = input.PointerPosition;
        if (input.PointerPressed) Press(position, scene, overlay);
        // Press sets lastPosition to the same point, so no move follows in the frame of the press.
        // Running before Release lets a drag receive its final movement before it ends.
        if (pressing && position != lastPosition) Move(position);
        if (input.PointerReleased && pressing) Release(position);
        lastPosition = position;
        if (input.Wheel != 0) WheelAt(position, input.Wheel, scene, overlay);
        if (Focused is { } focused) Keys(input, focused);
    }

    public void CancelPointer()
    {
        if (!pressing) return;
        if (dragTarget is { IsDestroyed: false } d) d.OnEndDrag(new PointerEvent(lastPosition, Vector2.Zero, pressPosition, false));
        else if (pressTarget is { IsDestroyed: false } p) p.OnPointerCancel();
        pressing = dragging = false;
        pressTarget = dragTarget = hitAtPress = null;
    }

    private static Node? HitTest(Vector2 point, Node? scene, Node overlay) =>
        overlay.HitTest(point) ?? scene?.HitTest(point);

    private void Press(Vector2 position, Node? scene, Node overlay)
    {
        pressing = true;
        dragging = false;
        dragTarget = null;
        pressPosition = lastPosition = position;
        hitAtPress = HitTest(position, scene, overlay);
        var e = new PointerEvent(position, Vector2.Zero, position, true);
        pressTarget = null;
        for (var n = hitAtPress; n is not null; n = n.Parent)
            if (n.OnPointerDown(e)) { pressTarget = n; break; }
        // Focus is looked up apart from who took the press, so a button inside a focusable parent
        // can take the press while the parent gets focus. Finding none clears the focus.
        Node? focusable = null;
        for (var n = hitAtPress; n is not null; n = n.Parent)
            if (n.Focusable) { focusable = n; break; }
        SetFocus(focusable);
    }

    private void Move(Vector2 position)
    {
        var e = new PointerEvent(position, position - lastPosition, pressPosition, true);
        if (!dragging)
        {
            // Distance is measured from the press point, so slow movement adds up. Pressed at
            // (100,100), a move to (103,100) does nothing; reaching (110,100) starts the drag with
            // Delta (10,0), which includes the movement held back so far.
            if (Vector2.Distance(position, pressPosition) < DragThreshold) return;
            dragging = true;
            var start = e with { Delta = position - pressPosition };
            for (var n = hitAtPress; n is not null; n = n.Parent)
                if (!n.IsDestroyed && n.OnBeginDrag(start)) { dragTarget = n; break; }
            // With no drag taker the press stays alive, and its node still gets OnPointerUp on
            // release.
            if (dragTarget is not null && pressTarget is not null && !ReferenceEquals(dragTarget, pressTarget))
            {
                pressTarget.OnPointerCancel();
                pressTarget = null;
            }
            e = start;
        }
        if (dragTarget is { IsDestroyed: false } d) d.OnDrag(e);
    }

    private void Release(Vector2 position)
    {
        // Cleared before the callbacks, so a handler that calls CancelPointer returns at once and
        // the gesture is not ended twice.
        pressing = false;
        if (dragTarget is { IsDestroyed: false } d)
            d.OnEndDrag(new PointerEvent(position, Vector2.Zero, pressPosition, d.ContainsPoint(position)));
        else if (pressTarget is { IsDestroyed: false } p)
            p.OnPointerUp(new PointerEvent(position, Vector2.Zero, pressPosition, p.ActiveInHierarchy && p.ContainsPoint(position)));
        pressTarget = dragTarget = hitAtPress = null;
        dragging = false;
    }

    private static void WheelAt(Vector2 position, float delta, Node? scene, Node overlay)
    {
        for (var n = HitTest(position, scene, overlay); n is not null; n = n.Parent)
            if (n.OnWheel(delta)) return;
    }

    private static void Keys(InputState input, Node focused)
    {
        var typed = input.TypedText;
        // Splits typing at backspaces to keep its order: "ab\bc" becomes text "ab", a backspace,
        // then text "c". Destruction is checked on each pass because a handler may destroy the
        // node.
        while (!typed.IsEmpty && !focused.IsDestroyed)
        {
            var cut = typed.IndexOf('\b');
            if (cut < 0) cut = typed.Length;
            if (cut > 0) focused.OnTextInput(typed[..cut]);
            else focused.OnBackspace();
            // A leading backspace gives cut 0, so at least one character must be skipped or the
            // loop would never end.
            typed = typed[Math.Max(cut, 1)..];
        }
        if (input.SubmitPressed && !focused.IsDestroyed) focused.OnSubmitPressed();
    }
}
