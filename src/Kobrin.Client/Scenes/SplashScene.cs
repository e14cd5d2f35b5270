using Kobrin.Client.Session;
namespace Kobrin.Client.Scenes;

/// <summary>The first scene, with the splash screen.</summary>
public sealed class SplashScene(KobrinApp app) : AppScene(app, SceneNames.Splash, new SpalshScreen(app))
{
    public SpalshScreen Screen => (SpalshScreen)GetChild(1);

    public override void OnLoad() => Screen.Begin();
}
