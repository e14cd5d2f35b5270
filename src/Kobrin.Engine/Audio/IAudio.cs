namespace Kobrin.Engine;

/// <summary>Named sounds and music; a backend without a sound device stays silent instead of failing.</summary>
public interface IAudio
{
    float SoundVolume { get; set; }
    float MusicVolume { get; set; }
    string? CurrentMusic { get; }

    void PlaySound(string name);
    void PlayMusic(string name, bool loop = true);
    void StopMusic();
}
