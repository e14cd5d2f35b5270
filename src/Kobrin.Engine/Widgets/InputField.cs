namespace Kobrin.Engine;

/// <summary>
/// A one-line text entry. A tap focuses it and typed characters go to the focused field; a numeric field takes
/// digits only (the phone's number pad), and <see cref="MaxLength"/> caps the length however the text arrives.
/// </summary>
public class InputField : ImageNode
{
    private string text = "";

    public InputField(string? name = null) : base(name)
    {
        Color = new Color(255, 255, 255);
    }

    public bool Numeric { get; set; }

    /// <summary>Most characters the field holds; 0 is no limit.</summary>
    public int MaxLength { get; set; }

    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public float TextPadding { get; set; } = 12;
    public Color TextColor { get; set; } = new(30, 30, 30);
    public Color PlaceholderColor { get; set; } = new(150, 150, 150);

    public bool IsFocused => Host is { } host && ReferenceEquals(host.Focused, this);

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;

    /// <summary>Setting it applies the same filters as typing.</summary>
    public string Text
    {
        get => text;
        set => Replace(Filter(value ?? "", 0));
    }

    public override bool Focusable => Interactable && ActiveInHierarchy;

    public void Focus() => Host?.SetFocus(this);

    protected internal override bool OnPointerDown(in PointerEvent e) => true;

    protected internal override void OnTextInput(ReadOnlySpan<char> typed)
    {
        if (!Interactable) return;
        // One change per character, as a phone keyboard delivers them.
        foreach (var c in Filter(typed, text.Length)) Replace(text + c);
    }

    protected internal override void OnBackspace()
    {
        if (Interactable && text.Length > 0) Replace(text[..^1]);
    }

    protected internal override void OnSubmitPressed()
    {
        OnSubmit?.Invoke(text);
        if (IsFocused) Host!.SetFocus(null);
    }

    private string Filter(ReadOnlySpan<char> input, int already)
    {
        var room = MaxLength > 0 ? Math.Max(0, MaxLength - already) : int.MaxValue;
        Span<char> buffer = input.Length <= 256 ? stackalloc char[input.Length] : new char[input.Length];
        var n = 0;
        foreach (var c in input)
        {
            if (n == room) break;
            if (char.IsControl(c) || (Numeric && !char.IsAsciiDigit(c))) continue;
            buffer[n++] = c;
        }
        return new string(buffer[..n]);
    }

    private void Replace(string value)
    {
        if (value == text) return;
        text = value;
        OnValueChanged?.Invoke(text);
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        DrawImage(renderer, rect, WorldColor);
        var scale = WorldScale.Y;
        var size = FontSize * scale;
        var shown = text.Length > 0 ? text.AsSpan() : Placeholder.AsSpan();
        var x = rect.X + TextPadding * scale;
        var y = rect.Y + (rect.Height - size) / 2;
        renderer.PushClip(rect);
        if (!shown.IsEmpty) renderer.DrawText(shown, new Vector2(x, y), size, text.Length > 0 ? TextColor : PlaceholderColor);
        if (IsFocused)
        {
            var caretX = x + (text.Length > 0 ? renderer.MeasureText(text, size).X : 0) + 1;
            renderer.FillRect(new Rect(caretX, y, MathF.Max(1, 2 * scale), size), TextColor);
        }
        renderer.PopClip();
    }
}
