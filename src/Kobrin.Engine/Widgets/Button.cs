namespace Kobrin.Engine;

/// <summary>A press followed by a release inside the button is a click; a disabled button still blocks the pointer but never clicks.</summary>
public class Button : ImageNode
{
    public Button(string? name = null, string? text = null, string? texture = null) : base(name, texture)
    {
        if (text is null) return;
        Label = Add(new Label($"{Name}_Text", text) { FillParent = true, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
    }

    public Label? Label { get; }
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(150, 150, 150, 200);
    /// <summary>The colour a disabled button is drawn in instead of its own dimmed by <see cref="DisabledTint"/>.</summary>
    public Color? DisabledColor { get; set; }

    public event Action? OnClick;

    protected internal override bool OnPointerDown(in PointerEvent e)
    {
        IsPressed = Interactable;
        return true;
    }

    protected internal override void OnPointerUp(in PointerEvent e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && e.Inside && Interactable) Clicked();
    }

    protected internal override void OnPointerCancel() => IsPressed = false;

    protected virtual void Clicked() => OnClick?.Invoke();

    public override void Draw(IRenderer renderer)
    {
        var color = WorldColor;
        if (!Interactable) color = DisabledColor is { } disabled ? disabled.MultiplyAlpha(color.A / 255f) : Multiply(color, DisabledTint);
        else if (IsPressed) color = Multiply(color, PressedTint);
        DrawImage(renderer, WorldRect, color);
    }
}
