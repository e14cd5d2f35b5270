/*
 * Plays nothing, but keeps the volumes and the current music's name so that callers can read them
 * back.
 */
namespace Kobrin.Engine;

public sealed class SilentAudio : IAudio
{
    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public string? CurrentMusic { get; private set; }

    public void PlaySound(string name, float volume = 1f, float pitch = 1f, bool loop = false) { }
    public void StopSound(string name) { }
    public bool IsSoundPlaying(string name) => false;
    /// <summary>
    /// The name stays until StopMusic, even without looping.
    /// </summary>
    public void PlayMusic(string name, bool loop = true) => CurrentMusic = name;
    public void StopMusic() => CurrentMusic = null;
}
