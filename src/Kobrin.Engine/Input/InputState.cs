namespace Kobrin.Engine;

/// <summary>
/// This frame's input, fed by the backend before <see cref="Host.Tick"/> (or by a test). The mouse is the touch:
/// one pointer. Flags of the "pressed this frame" kind clear when the frame ends.
/// </summary>
public sealed class InputState
{
    private const int MaxTypedPerFrame = 256;
    private readonly char[] typed = new char[MaxTypedPerFrame];
    private int typedLength;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame; positive is away from the user (scroll up, as the wheel reports it).</summary>
    public float Wheel { get; private set; }

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed { get; private set; }
    public bool SubmitPressed { get; private set; }
    public int BackspaceCount { get; private set; }

    // Bit n is function key Fn, pressed this frame.
    private int functionKeys;

    /// <summary>This frame's typing in order: printable characters, with '\b' where backspace was pressed.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedLength);

    /// <summary>Moves the pointer and sets its button; a change of the button counts as a press or a release this frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        PointerPosition = position;
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    public void AddWheel(float delta)
    {
        if (float.IsFinite(delta)) Wheel += delta;
    }

    public void PressBack() => BackPressed = true;

    /// <summary>Function key F1–F12 went down this frame (developer toggles on the desktop).</summary>
    public void PressFunctionKey(int number)
    {
        if (number is >= 1 and <= 12) functionKeys |= 1 << number;
    }

    public bool FunctionKeyPressed(int number) => number is >= 1 and <= 12 && (functionKeys & (1 << number)) != 0;
    public void PressSubmit() => SubmitPressed = true;
    public void PressBackspace()
    {
        BackspaceCount++;
        Append('\b');
    }

    /// <summary>A typed character; control characters are dropped, and so is anything past a frame's worth.</summary>
    public void AddChar(char c)
    {
        if (!char.IsControl(c)) Append(c);
    }

    private void Append(char c)
    {
        if (typedLength < typed.Length) typed[typedLength++] = c;
    }

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        BackPressed = false;
        SubmitPressed = false;
        BackspaceCount = 0;
        functionKeys = 0;
        typedLength = 0;
    }
}
