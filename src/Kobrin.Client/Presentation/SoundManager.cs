using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.Client.Presentation;

/// <summary>
/// Plays the app's effects by name and its music, through the host's audio. The "sound" and "Music" switches
/// live in the local store: a switch the player turned off stays off across restarts, and one never set is
/// on. The knock-out run is a list of steps played one after another.
/// </summary>
public sealed class SoundManager : SingletonService<SoundManager>
{
    public const string NotFound = "No Sound Found";

    public Sound[] Sound = SoundTable.Effects();
    public Sound[] revertSounds = SoundTable.RevertSteps();
    public int currentRevertSoundIndex;
    public bool shouldPauseRevertSound;

    private string? wantedMusic;

    /// <summary>The store of the two switches; the app hands over its own when it makes the service.</summary>
    public PlayerPrefs Prefs { get; set; } = PlayerPrefs.InMemory();

    /// <summary>Where the service writes its diagnostic lines; the app sets its own.</summary>
    public GameLog Log { get; set; } = new();

    public bool IsSoundOn => IsOn(StoreKeys.Sound);
    public bool IsMusicOn => IsOn(StoreKeys.Music);

    protected override void OnStart()
    {
        foreach (var key in new[] { StoreKeys.Sound, StoreKeys.Music })
            if (!Prefs.HasKey(key)) Prefs.SetInt(key, 1);
    }

    public void Play(string name)
    {
        if (!IsSoundOn) return;
        if (Find(Sound, name) is not { } sound) return;
        Log.LogMessage("sound: " + name);
        Start(sound);
    }

    public void Stop(string name)
    {
        if (Find(Sound, name) is { } sound) Host?.Audio.StopSound(sound.clip);
    }

    public bool isSoundPlaying(string name) => Find(Sound, name) is { } sound && Host?.Audio.IsSoundPlaying(sound.clip) == true;

    /// <summary>Silences every effect, the knock-out run's included; the music plays on.</summary>
    public void StopAllSound()
    {
        foreach (var sound in Sound.Concat(revertSounds))
            Host?.Audio.StopSound(sound.clip);
    }

    /// <summary>Plays the next step of the knock-out run; after the last comes the first again.</summary>
    public void PlayRevertSound()
    {
        if (!IsSoundOn || shouldPauseRevertSound) return;
        if (revertSounds.Length == 0)
        {
            Log.LogMessage("revertSounds array is empty.");
            return;
        }
        var step = revertSounds[currentRevertSoundIndex % revertSounds.Length];
        // Steps of the same name share one player.
        var player = Array.Find(revertSounds, s => s.name == step.name)!;
        Log.LogMessage("sound: " + player.name);
        Start(player);
        currentRevertSoundIndex = (currentRevertSoundIndex + 1) % revertSounds.Length;
    }

    public void RestartRevertSound() => currentRevertSoundIndex = 0;

    public void StopRevertSound()
    {
        foreach (var step in revertSounds)
            Host?.Audio.StopSound(step.clip);
        shouldPauseRevertSound = true;
    }

    public void ResumeRevertSound() => shouldPauseRevertSound = false;

    /// <summary>The loop for this screen; it plays while the music switch is on and resumes when it is turned on again.</summary>
    public void PlayMusic(string name)
    {
        wantedMusic = name;
        if (!IsMusicOn || Host is not { } host || host.Audio.CurrentMusic == name) return;
        host.Audio.MusicVolume = SoundTable.MusicVolume;
        Log.LogMessage("music: " + name);
        host.Audio.PlayMusic(name);
    }

    public void StopMusic()
    {
        wantedMusic = null;
        Host?.Audio.StopMusic();
    }

    public void SoundOnOff()
    {
        Prefs.SetInt(StoreKeys.Sound, IsSoundOn ? 0 : 1);
        if (!IsSoundOn) StopAllSound();
    }

    public void MusicOnOff()
    {
        Prefs.SetInt(StoreKeys.Music, IsMusicOn ? 0 : 1);
        if (!IsMusicOn) Host?.Audio.StopMusic();
        else if (wantedMusic is { } name) PlayMusic(name);
    }

    private bool IsOn(string key) => !Prefs.HasKey(key) || Prefs.GetInt(key) == 1;

    private void Start(Sound sound) => Host?.Audio.PlaySound(sound.clip, sound.volume, sound.pitch, sound.loop);

    private Sound? Find(Sound[] sounds, string name)
    {
        var found = Array.Find(sounds, s => s.name == name);
        if (found is null) Log.LogMessage(NotFound);
        return found;
    }
}
