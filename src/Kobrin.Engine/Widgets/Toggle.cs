/*
 * Adds an on/off state to a button and shows it by a checkmark node or a drawn rectangle. A click
 * reaches IsOn, which stores the state through SetIsOnWithoutNotify and then raises
 * OnValueChanged. Turning on also tells the group, which switches its other members off.
 */
namespace Kobrin.Engine;

/// <summary>A button that flips between on and off; with a <see cref="Checkmark"/> node, that node shows the state.</summary>
public class Toggle : Button
{
    private bool isOn;
    private ToggleGroup? group;
    private Node? checkmark;

    public Toggle(string? name = null, string? text = null, string? texture = null) : base(name, text, texture) { }

    public Node? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            if (value is not null) value.Active = isOn;
        }
    }

    public Color CheckColor { get; set; } = new(40, 160, 80);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Leave(this);
            group = value;
            group?.Join(this);
            // A toggle that joins while on wins over the member that was on before.
            if (isOn) group?.TurnedOn(this);
        }
    }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Silent for this toggle only: the group switches the others off through IsOn, so their events
    /// are still raised.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Checkmark is not null) Checkmark.Active = value;
        if (value) group?.TurnedOn(this);
    }

    protected override void Clicked()
    {
        // In a group without AllowSwitchOff, clicking the toggle that is on changes nothing, but
        // the button's own click handling still runs.
        if (!isOn || group is null || group.AllowSwitchOff) IsOn = !isOn;
        base.Clicked();
    }

    public override void Draw(IRenderer renderer)
    {
        base.Draw(renderer);
        if (!isOn || Checkmark is not null) return;
        var r = WorldRect;
        var inset = MathF.Min(r.Width, r.Height) * 0.2f;
        renderer.FillRect(new Rect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), CheckColor.MultiplyAlpha(WorldColor.A / 255f));
    }

    protected override void OnDestroy() => group?.Leave(this);
}
