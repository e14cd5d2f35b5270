/*
 * Plays short sounds and one music stream by name, looking each name up in the sound folder.
 * Sounds are loaded on first play and kept until Dispose, while music is opened anew by each
 * PlayMusic call. The flag set in the constructor gates the device calls, so without a device only
 * the bookkeeping of names and volumes goes on. Update must run every frame, or music starves and
 * looping sounds stop after one pass.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// Named sounds and music from the sound folder. A machine without a sound device gets silence: every call
/// becomes a no-op instead of an error, the way a muted phone behaves.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    /// <summary>
    /// Tried in this order, so a .wav wins over an .ogg of the same name.
    /// </summary>
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];
    private readonly string soundFolder;
    private readonly bool ready;
    /// <summary>
    /// A null value marks a file that was found but not valid, so it isn't loaded again; a name
    /// without a file is not stored and is searched for on each play.
    /// </summary>
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> looping = new(StringComparer.Ordinal);
    private Music music;
    private bool hasMusic;
    private float soundVolume = 1f, musicVolume = 1f;

    public RaylibAudio(string soundFolder)
    {
        this.soundFolder = soundFolder;
        if (!SoundDeviceProbe.IsLikelyPresent()) return;
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
    }

    public bool IsAvailable => ready;

    /// <summary>
    /// Takes effect at the next PlaySound; unlike music, a sound already playing keeps its volume.
    /// </summary>
    public float SoundVolume { get => soundVolume; set => soundVolume = Math.Clamp(value, 0f, 1f); }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            if (hasMusic) RL.SetMusicVolume(music, musicVolume);
        }
    }

    /// <summary>
    /// The name last asked for, set even when nothing could be played, and kept after a non-looping
    /// track ends until StopMusic clears it.
    /// </summary>
    public string? CurrentMusic { get; private set; }

    public void PlaySound(string name, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (Load(name) is not { } s) return;
        // The two volumes multiply: 0.5 at a master of 0.8 plays at 0.4.
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * soundVolume);
        RL.SetSoundPitch(s, pitch > 0 ? pitch : 1f);
        RL.PlaySound(s);
        // Playing a looping name again without loop ends its loop.
        if (loop) looping.Add(name);
        else looping.Remove(name);
    }

    public void StopSound(string name)
    {
        looping.Remove(name);
        if (ready && sounds.TryGetValue(name, out var sound) && sound is { } s) RL.StopSound(s);
    }

    /// <summary>
    /// A looping name counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsSoundPlaying(string name) =>
        looping.Contains(name) || (ready && sounds.TryGetValue(name, out var sound) && sound is { } s && RL.IsSoundPlaying(s));

    public void PlayMusic(string name, bool loop = true)
    {
        // Must come before the name is set, because StopMusic clears it.
        StopMusic();
        CurrentMusic = name;
        if (!ready || Find(name) is not { } path) return;
        var stream = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(stream)) return;
        music = stream;
        music.Looping = loop;
        hasMusic = true;
        RL.SetMusicVolume(music, musicVolume);
        RL.PlayMusicStream(music);
    }

    public void StopMusic()
    {
        CurrentMusic = null;
        if (!hasMusic) return;
        RL.StopMusicStream(music);
        RL.UnloadMusicStream(music);
        hasMusic = false;
    }

    /// <summary>Music streams are fed, and looping sounds started again when they end, by the main loop once a frame.</summary>
    public void Update()
    {
        if (hasMusic) RL.UpdateMusicStream(music);
        foreach (var name in looping)
            if (sounds.GetValueOrDefault(name) is { } s && !RL.IsSoundPlaying(s)) RL.PlaySound(s);
    }

    public void Dispose()
    {
        // Stream and clips are released before the device they belong to is closed.
        StopMusic();
        foreach (var sound in sounds.Values)
            if (sound is { } s) RL.UnloadSound(s);
        sounds.Clear();
        looping.Clear();
        if (ready) RL.CloseAudioDevice();
    }

    /// <summary>The clip of that name, loaded on first use; none without a device or a readable file.</summary>
    private Sound? Load(string name)
    {
        if (!ready) return null;
        if (sounds.TryGetValue(name, out var sound)) return sound;
        if (Find(name) is not { } path) return null;
        var loaded = RL.LoadSound(path);
        sound = RL.IsSoundValid(loaded) ? loaded : null;
        sounds[name] = sound;
        return sound;
    }

    private string? Find(string name)
    {
        if (!RaylibRenderer.IsPlainName(name)) return null;
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(soundFolder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
