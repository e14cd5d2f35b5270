namespace Kobrin.Engine;

/// <summary>Toggles of which at most one is on (filter tabs); switching one on switches the others off.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether tapping the toggle that is on may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;
    public Toggle? ActiveToggle => toggles.Find(static t => t.IsOn);

    internal void Join(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Leave(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var t in toggles)
            if (!ReferenceEquals(t, toggle)) t.IsOn = false;
    }
}
