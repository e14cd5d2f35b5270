/*
 * Follows sound through the whole app over three successive runs that share one data folder. Run
 * creates an app on a new host and registers bare lobby and game scenes, so loading a scene is
 * enough to trigger its music. The test toggles switches in one run, disposes the app, and checks
 * in the next that the choice was kept.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Client.Tests.ServerLink;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Scenes;

public sealed class AppSoundTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kobrin-appsound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>One run of the whole app over the data folder, its lobby and game stood in for by bare scenes.</summary>
    private (HeadlessHost Host, KobrinApp App) Run()
    {
        var host = new HeadlessHost();
        var app = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/", SocketUrl = "ws://127.0.0.1:9/game/ws", ApiKey = "QUJDREVGR0hJSktM" },
            DataDir = dir,
            Device = LinkRig.TestDevice,
        });
        // The scenes are made with the app itself, so they share its popup stack and sound
        // service.
        foreach (var name in new[] { SceneNames.Lobby, SceneNames.Game })
            host.Scenes.Register(name, () => new PlaceholderScene(app, name));
        return (host, app);
    }

    [Fact]
    public void The_app_plays_each_screens_loop_and_its_popups_sound_through_its_own_service_and_keeps_the_players_switches()
    {
        var (host, app) = Run();
        Assert.Same(SoundManager.Instance(host), app.Sound);
        host.LoadScene(SceneNames.Lobby);
        Assert.Equal(SoundTable.LobbyMusic, host.RecordedAudio.CurrentMusic);
        app.Popups!.ShowSomethingWentWrongPopup();
        Assert.Equal(["PopupOpen"], host.RecordedAudio.PlayedSounds);
        host.LoadScene(SceneNames.Game);
        Assert.Equal(SoundTable.GameMusic, host.RecordedAudio.CurrentMusic);

        app.Sound.MusicOnOff();
        Assert.Null(host.RecordedAudio.CurrentMusic);
        app.Dispose();

        // Music was switched off in the first run and must stay off here. Sound is still on, so
        // the toggle below turns it off for the third run.
        var (again, restarted) = Run();
        again.LoadScene(SceneNames.Lobby);
        Assert.Null(again.RecordedAudio.CurrentMusic);
        restarted.Sound.SoundOnOff();
        restarted.Popups!.ShowSomethingWentWrongPopup();
        Assert.Empty(again.RecordedAudio.PlayedSounds);
        restarted.Dispose();

        var (third, last) = Run();
        third.LoadScene(SceneNames.Game);
        Assert.False(last.Sound.IsSoundOn);
        // Both switches are off on arrival. Turning music on starts the game loop at once, since
        // the service remembers which screen asked for it.
        last.Sound.MusicOnOff();
        Assert.Equal(SoundTable.GameMusic, third.RecordedAudio.CurrentMusic);
        last.Dispose();
    }
}
