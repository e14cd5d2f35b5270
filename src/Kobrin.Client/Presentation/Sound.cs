namespace Kobrin.Client.Presentation;

/// <summary>One named effect of the sound service: the clip it plays (a name in the sound folder) and how.</summary>
public sealed class Sound
{
    public string name = "";
    public string clip = "";
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
}
