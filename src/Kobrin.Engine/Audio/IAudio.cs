namespace Kobrin.Engine;

/// <summary>Named sounds and music; a backend without a sound device stays silent instead of failing.</summary>
public interface IAudio
{
    float SoundVolume { get; set; }
    float MusicVolume { get; set; }
    string? CurrentMusic { get; }

    /// <summary>Plays the clip from its start at this volume (0 to 1, times <see cref="SoundVolume"/>) and pitch; a looping one plays until stopped.</summary>
    void PlaySound(string name, float volume = 1f, float pitch = 1f, bool loop = false);
    void StopSound(string name);
    bool IsSoundPlaying(string name);
    void PlayMusic(string name, bool loop = true);
    void StopMusic();
}
