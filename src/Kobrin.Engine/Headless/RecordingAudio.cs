namespace Kobrin.Engine.Headless;

/// <summary>Silent audio that remembers what was asked of it.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<string> played = new();

    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public string? CurrentMusic { get; private set; }
    public IReadOnlyList<string> PlayedSounds => played;

    public void PlaySound(string name) => played.Add(name);
    public void PlayMusic(string name, bool loop = true) => CurrentMusic = name;
    public void StopMusic() => CurrentMusic = null;
}
