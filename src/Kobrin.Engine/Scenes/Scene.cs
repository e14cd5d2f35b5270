namespace Kobrin.Engine;

/// <summary>
/// The root of one screenful of nodes. It is built by its factory off the main thread, so a constructor only
/// builds nodes; anything that needs the host (routines, tweens, audio) belongs in <see cref="OnLoad"/>.
/// </summary>
public class Scene : Node
{
    public Scene(string? name = null) : base(name) { }

    /// <summary>Runs on the main thread when the scene becomes active.</summary>
    public virtual void OnLoad() { }

    /// <summary>Runs on the main thread just before the scene is replaced and destroyed.</summary>
    public virtual void OnUnload() { }
}
