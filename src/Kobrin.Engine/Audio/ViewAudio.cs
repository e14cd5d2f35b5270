/*
 * Forwards calls to the outer audio, dropping PlaySound and PlayMusic while Muted is set. Volume
 * changes and stops pass through even then, and they act on the sound shared with the outer host.
 */
namespace Kobrin.Engine;

/// <summary>The sound of a <see cref="HostView"/>'s inner host: the outer host's, silenced while the view is muted.</summary>
internal sealed class ViewAudio(IAudio outer) : IAudio
{
    public bool Muted { get; set; }

    public float SoundVolume
    {
        get => outer.SoundVolume;
        set => outer.SoundVolume = value;
    }

    public float MusicVolume
    {
        get => outer.MusicVolume;
        set => outer.MusicVolume = value;
    }

    public string? CurrentMusic => outer.CurrentMusic;

    public void PlaySound(string name, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        // Muting only blocks new starts; a sound already playing goes on until it ends or is
        // stopped.
        if (!Muted) outer.PlaySound(name, volume, pitch, loop);
    }

    public void StopSound(string name) => outer.StopSound(name);
    public bool IsSoundPlaying(string name) => outer.IsSoundPlaying(name);

    public void PlayMusic(string name, bool loop = true)
    {
        if (!Muted) outer.PlayMusic(name, loop);
    }

    public void StopMusic() => outer.StopMusic();
}
