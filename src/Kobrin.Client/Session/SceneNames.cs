namespace Kobrin.Client.Session;

/// <summary>The names under which the app's scenes are registered with the engine and compared by the scene flow.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Login = "LoginScene";
    public const string Lobby = "LobbyScene";
    public const string Game = "GameScene";
}
