/*
 * Checks that the two switches steer the SoundManager, and that their captions follow its state,
 * by reading the audio a headless host records.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Presentation;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.GameScreen;

public sealed class SoundTogglesTests
{
    [Fact]
    public void The_switches_turn_the_effects_and_the_music_off_and_on_and_show_what_they_are()
    {
        var host = new HeadlessHost();
        var sound = SoundManager.Instance(host);
        var toggles = host.Scenes.Persistent.Add(new SoundToggles(sound) { Size = SoundToggles.Extent });
        host.Frame();
        // Music has to be playing before it is switched off, so that switching it on again has a
        // track to return to.
        sound.PlayMusic(SoundTable.GameMusic);

        host.Tap(toggles.soundButton);
        host.Tap(toggles.musicButton);
        sound.Play("PopupOpen");
        Assert.Equal(("SOUND OFF", "MUSIC OFF"), (toggles.soundButton.Label!.Text, toggles.musicButton.Label!.Text));
        Assert.Empty(host.RecordedAudio.PlayedSounds);
        Assert.Null(host.RecordedAudio.CurrentMusic);

        host.Tap(toggles.musicButton);
        // The effects come back through the manager instead of the button; the caption must follow
        // that change too, after a frame.
        sound.SoundOnOff();
        host.Frame();
        Assert.Equal(("SOUND ON", "MUSIC ON"), (toggles.soundButton.Label!.Text, toggles.musicButton.Label!.Text));
        Assert.Equal(SoundTable.GameMusic, host.RecordedAudio.CurrentMusic);
    }
}
