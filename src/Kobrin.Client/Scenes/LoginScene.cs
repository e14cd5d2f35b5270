/*
 * Opens the sign-in screen when the scene loads and closes it on unload, so the screen's
 * registrations end with the scene.
 */
using Kobrin.Client.Session;
namespace Kobrin.Client.Scenes;

/// <summary>The login scene, with its one screen.</summary>
public sealed class LoginScene(KobrinApp app) : AppScene(app, SceneNames.Login, new PlayerLoginHandler(app))
{
    public PlayerLoginHandler Screen => (PlayerLoginHandler)GetChild(1);

    public override void OnLoad() => Screen.Open();

    public override void OnUnload() => Screen.CloseScreen();
}
