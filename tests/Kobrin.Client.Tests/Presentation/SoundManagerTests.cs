/*
 * Exercises SoundManager against the recorded audio of a headless host, with its switches stored
 * in a temporary folder that belongs to one test. Start stands for launching the app: calling it
 * twice in a test gives a new host and service over the same stored preferences. The tests read
 * back which sounds and which music loop reached the host, and so cover the switches, the stepped
 * knock-out run, name lookup and stopping effects.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kobrin-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The service as one run of the app makes it: a fresh host over the store in the data folder.</summary>
    private (HeadlessHost Host, SoundManager Sound) Start()
    {
        var host = new HeadlessHost();
        var sound = SoundManager.Instance(host);
        sound.Prefs = PlayerPrefs.Open(dir);
        // Prefs is assigned before this first frame, so the service has its store by the time it
        // first updates.
        host.Frame();
        return (host, sound);
    }

    [Fact]
    public void Switches_never_set_start_on_and_switches_turned_off_stay_off_after_a_restart()
    {
        var (host, sound) = Start();
        Assert.Equal((1, 1), (sound.Prefs.GetInt(StoreKeys.Sound), sound.Prefs.GetInt(StoreKeys.Music)));
        sound.PlayMusic(SoundTable.LobbyMusic);
        sound.Play("PopupOpen");
        Assert.Equal(["PopupOpen"], host.RecordedAudio.PlayedSounds);
        Assert.Equal(SoundTable.LobbyMusic, host.RecordedAudio.CurrentMusic);

        sound.SoundOnOff();
        sound.MusicOnOff();
        Assert.Null(host.RecordedAudio.CurrentMusic);

        // The second start reopens the same folder, so both switches can only be off because they
        // were written to disk.
        var (again, restarted) = Start();
        restarted.Play("PopupOpen");
        restarted.PlayRevertSound();
        // The loop stays silent but is remembered, which is what lets the later switch-on start it
        // without another PlayMusic call.
        restarted.PlayMusic(SoundTable.GameMusic);
        Assert.Empty(again.RecordedAudio.PlayedSounds);
        Assert.Null(again.RecordedAudio.CurrentMusic);

        // Music turned on again plays the loop of the screen it is on.
        restarted.MusicOnOff();
        Assert.Equal(SoundTable.GameMusic, again.RecordedAudio.CurrentMusic);
        Assert.Equal(1, PlayerPrefs.Open(dir).GetInt(StoreKeys.Music));
    }

    [Fact]
    public void The_knock_out_run_plays_its_steps_in_turn_and_starts_over_when_asked()
    {
        var (host, sound) = Start();
        // Five calls over three steps wrap round: hits 1, 2, 3, then 1 and 2 again.
        for (var i = 0; i < 5; i++) sound.PlayRevertSound();
        Assert.Equal(["KO_Hit1", "KO_Hit2", "KO_Hit3", "KO_Hit1", "KO_Hit2"], host.RecordedAudio.PlayedSounds);

        sound.RestartRevertSound();
        sound.PlayRevertSound();
        sound.StopRevertSound();
        // This call falls between stop and resume, so it makes no sound and does not advance the
        // run: the next audible step is KO_Hit2, not KO_Hit3.
        sound.PlayRevertSound();
        sound.ResumeRevertSound();
        sound.PlayRevertSound();
        Assert.Equal(["KO_Hit1", "KO_Hit2"], host.RecordedAudio.PlayedSounds.Skip(5));
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_says_so()
    {
        var (host, sound) = Start();
        var lines = new List<string>();
        sound.Log.LineWritten += lines.Add;

        // The first name lacks its step number and the second differs from PopupOpen only in case,
        // so lookup is exact. The isSoundPlaying query below also logs, which makes three lines.
        sound.Play("KO_Hit");
        sound.Play("popupopen");
        Assert.False(sound.isSoundPlaying("nothing"));

        Assert.Empty(host.RecordedAudio.PlayedSounds);
        Assert.Equal(3, lines.Count(l => l.EndsWith(SoundManager.NotFound, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_turn_warning_beeps_until_stopped_and_every_effect_stops_together()
    {
        var (_, sound) = Start();
        sound.Play("MoveFail_2");
        Assert.True(sound.isSoundPlaying("MoveFail_2"));
        sound.Stop("MoveFail_2");
        Assert.False(sound.isSoundPlaying("MoveFail_2"));

        sound.Play("MoveFail_2");
        sound.StopAllSound();
        Assert.False(sound.isSoundPlaying("MoveFail_2"));
        sound.Play("MoveFail_2");
        // Turning sound off must also end an effect that is already playing, not just block later
        // ones.
        sound.SoundOnOff();
        Assert.False(sound.isSoundPlaying("MoveFail_2"));
    }

    [Fact]
    public void A_second_sound_service_is_refused_and_the_first_kept()
    {
        var (host, first) = Start();
        // Added straight to the persistent root, bypassing Instance, which would only return the
        // existing service.
        var second = host.Scenes.Persistent.Add(new SoundManager { Prefs = first.Prefs });
        host.Frame();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, SoundManager.Instance(host));
        first.Play("Spawn");
        Assert.Equal(["Spawn"], host.RecordedAudio.PlayedSounds);
    }
}
