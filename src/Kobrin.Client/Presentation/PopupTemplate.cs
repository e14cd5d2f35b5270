using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// A popup's template: its name and how to build a copy. The copy carries the template's name with a suffix,
/// as every look-up by name is a test of "contains".
/// </summary>
public sealed class PopupTemplate
{
    public const string CloneSuffix = "(Clone)";

    public readonly string name;

    /// <summary>The screen type the template carries; opening operations find their template by it.</summary>
    public readonly Type component;

    private readonly Func<Node> build;

    private PopupTemplate(string name, Type component, Func<Node> build)
    {
        this.name = name;
        this.component = component;
        this.build = build;
    }

    public static PopupTemplate Of<T>(string name, Func<T> build) where T : Node
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        return new PopupTemplate(name, typeof(T), build);
    }

    public bool Carries<T>() => typeof(T).IsAssignableFrom(component);

    /// <summary>A new copy of the popup, named after the template.</summary>
    public Node Clone()
    {
        var clone = build() ?? throw new InvalidOperationException($"popup template '{name}' built nothing");
        clone.Name = name + CloneSuffix;
        return clone;
    }
}
