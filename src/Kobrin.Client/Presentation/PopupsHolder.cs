namespace Kobrin.Client.Presentation;

/// <summary>The popup templates of a scene; their order does not matter, their names do.</summary>
public sealed class PopupsHolder
{
    public PopupTemplate[] popups = [];

    /// <summary>The first template whose name is exactly <paramref name="templateName"/>.</summary>
    public PopupTemplate? Named(string templateName) => Array.Find(popups, t => t.name == templateName);
}
