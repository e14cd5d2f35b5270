namespace Kobrin.Engine.Raylib;

/// <summary>
/// Whether a Linux machine has anything to play sound on: a sound card, or a sound server to talk to. Without
/// either, starting the audio device only fills standard error with the sound library's complaints.
/// </summary>
internal static class SoundDeviceProbe
{
    public static bool IsLikelyPresent() => !OperatingSystem.IsLinux() || HasSoundServer() || HasSoundCard();

    private static bool HasSoundCard()
    {
        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
