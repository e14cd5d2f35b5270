namespace Kobrin.Engine.Headless;

/// <summary>
/// Silent audio that remembers what was asked of it. Clips have no length here, so only a looping sound
/// counts as playing, until it is stopped.
/// </summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<string> played = new();
    private readonly HashSet<string> looping = new(StringComparer.Ordinal);

    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public string? CurrentMusic { get; private set; }
    public IReadOnlyList<string> PlayedSounds => played;

    public void PlaySound(string name, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        played.Add(name);
        if (loop) looping.Add(name);
    }

    public void StopSound(string name) => looping.Remove(name);
    public bool IsSoundPlaying(string name) => looping.Contains(name);
    public void PlayMusic(string name, bool loop = true) => CurrentMusic = name;
    public void StopMusic() => CurrentMusic = null;
}
