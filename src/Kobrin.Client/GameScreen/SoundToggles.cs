/*
 * Shows the sound service's two states as a pair of pill buttons. A click only calls the service;
 * the look follows when Refresh, run on each update, finds that the service's state differs from
 * the one last shown. The service therefore holds the real state and this node just a copy for
 * comparison.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>The game screen's two switches, for the effects and the music; the sound service keeps them across runs.</summary>
public sealed class SoundToggles : Node
{
    private static readonly Vector2 SwitchSize = new(132, 44);
    private static readonly Color Off = new(70, 62, 110);

    private readonly SoundManager sound;
    /// <summary>
    /// Null equals neither true nor false, so the first Refresh sets both buttons whatever the
    /// service reports.
    /// </summary>
    private bool? shownSound, shownMusic;

    public SoundToggles(SoundManager sound) : base("SoundToggles")
    {
        this.sound = sound;
        soundButton = Switch("SoundToggle", 0);
        musicButton = Switch("MusicToggle", 1);
        soundButton.OnClick += sound.SoundOnOff;
        musicButton.OnClick += sound.MusicOnOff;
        // Needs both buttons to exist, since it writes to their labels.
        Refresh();
    }

    public readonly Button soundButton, musicButton;

    /// <summary>
    /// Two switches and the gap of 12 between them: 132 * 2 + 12 = 276 wide, 44 high.
    /// </summary>
    public static Vector2 Extent => new(SwitchSize.X * 2 + 12, SwitchSize.Y);

    // The switches can also change elsewhere (another screen's settings); texts are set only when a state changes.
    public override void Update(double dt) => Refresh();

    private void Refresh()
    {
        if (shownSound != sound.IsSoundOn)
        {
            shownSound = sound.IsSoundOn;
            Show(soundButton, sound.IsSoundOn ? "SOUND ON" : "SOUND OFF", sound.IsSoundOn);
        }
        if (shownMusic != sound.IsMusicOn)
        {
            shownMusic = sound.IsMusicOn;
            Show(musicButton, sound.IsMusicOn ? "MUSIC ON" : "MUSIC OFF", sound.IsMusicOn);
        }
    }

    private static void Show(Button button, string text, bool on)
    {
        button.Label!.Text = text;
        button.Color = on ? Ui.Green : Off;
    }

    private Button Switch(string name, int slot)
    {
        // Slot 1 starts at 132 + 12 = 144; the gap must match the one in Extent.
        var button = Add(Ui.Primary(name, "").At(Vector2.Zero, new Vector2(slot * (SwitchSize.X + 12), 0), SwitchSize));
        button.CornerRadius = SwitchSize.Y / 2;
        button.Label!.FontSize = 18;
        return button;
    }
}
