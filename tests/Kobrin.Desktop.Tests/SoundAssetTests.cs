/*
 * Checks that each clip named by SoundTable exists as a WAV file beside the tests, loads through
 * Raylib and has a sensible length. Clips supplies the names with their limits: 2 seconds for
 * effects, 10 for music.
 */
using Kobrin.Client.Presentation;
using Raylib_cs;

namespace Kobrin.Desktop.Tests;

public class SoundAssetTests
{
    public static TheoryData<string, double> Clips()
    {
        var data = new TheoryData<string, double>();
        foreach (var sound in SoundTable.Effects().Concat(SoundTable.RevertSteps()))
            data.Add(sound.clip, 2);
        data.Add(SoundTable.LobbyMusic, 10);
        data.Add(SoundTable.GameMusic, 10);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_the_service_names_is_a_short_clip_the_audio_backend_decodes(string clip, double maxSeconds)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "sounds", clip + ".wav");
        Assert.True(File.Exists(path), path);
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            // The cast keeps the fraction that integer division would lose: 22050 samples at 44100
            // per second last 0.5 s.
            var seconds = (double)wave.SampleCount / wave.SampleRate;
            Assert.InRange(seconds, 0.03, maxSeconds);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
