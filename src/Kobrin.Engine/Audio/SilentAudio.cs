namespace Kobrin.Engine;

public sealed class SilentAudio : IAudio
{
    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public string? CurrentMusic { get; private set; }

    public void PlaySound(string name) { }
    public void PlayMusic(string name, bool loop = true) => CurrentMusic = name;
    public void StopMusic() => CurrentMusic = null;
}
