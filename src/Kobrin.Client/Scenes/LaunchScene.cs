using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>
/// What the window shows while the program loads the app: the splash's backdrop and picture alone. The app's
/// splash scene replaces it with the same picture and its loading bar.
/// </summary>
public sealed class LaunchScene : Scene
{
    public const string SceneName = "Launch";

    public LaunchScene() : base(SceneName)
    {
        Add(new GradientBackdrop());
        Add(new SplashArt());
    }
}
