using System.Globalization;
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>The frame-rate readout in a corner of every scene, switched on and off with F3.</summary>
public sealed class FPSDisplay : Node
{
    public const int ToggleKey = 3;
    public const float Smoothing = 0.1f;

    private readonly string[] texts = new string[1000];
    private float smoothed;
    private int shown = -1;

    public FPSDisplay() : base("FPSDisplay")
    {
        Size = new Vector2(120, 36);
        Position = new Vector2(8, 8);
    }

    public bool Showing { get; private set; }

    /// <summary>The readout, whole frames per second.</summary>
    public string Text => shown < 0 ? "" : Format(shown);

    public override void Update(double dt)
    {
        if (Host is { } host && host.Input.FunctionKeyPressed(ToggleKey)) Showing = !Showing;
        // The unscaled frame time: the readout tells how the machine keeps up, whatever the game's time does.
        var frame = (float)(Host?.Clock.DeltaTime ?? dt);
        if (frame <= 0) return;
        smoothed = smoothed <= 0 ? frame : smoothed + (frame - smoothed) * Smoothing;
        shown = (int)Math.Round(1 / smoothed);
    }

    // Texts of the rates seen, made once each, so a steady readout allocates nothing.
    private string Format(int rate)
    {
        if (rate < 0 || rate >= texts.Length) return rate.ToString(CultureInfo.InvariantCulture) + " FPS";
        return texts[rate] ??= rate.ToString(CultureInfo.InvariantCulture) + " FPS";
    }

    public override void Draw(IRenderer renderer)
    {
        if (!Showing || shown < 0) return;
        var rect = WorldRect;
        renderer.FillRoundedRect(rect, 8, new Color(0, 0, 0, 150));
        renderer.DrawText(Format(shown), new Vector2(rect.X + 10, rect.Y + 6), 22, new Color(120, 255, 140));
    }
}
