using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board.Replay;

/// <summary>
/// The seekable progress bar under a replay: filled by the steps played, and a press or a drag on it jumps the
/// replay to the step under the pointer.
/// </summary>
public sealed class VideoScrollScript : Node
{
    private static readonly Color Track = new(255, 255, 255, 60);
    private static readonly Color Fill = new(255, 200, 61);

    private int lastSought = -1;

    public VideoScrollScript(ReplayPlayer videoPlayer) : base("VideoScrollScript")
    {
        this.videoPlayer = videoPlayer;
        RaycastTarget = true;
    }

    public readonly ReplayPlayer videoPlayer;

    /// <summary>The bar's fill, 0 to 1: the steps taken over the steps of the record.</summary>
    public float progress { get; private set; }

    public override void Update(double dt)
    {
        var count = videoPlayer.FrameCount;
        if (count > 0) progress = Math.Clamp(videoPlayer.Frame / (float)count, 0, 1);
    }

    /// <summary>The fraction of the bar at a point: 0 at its left edge, 1 at its right, 0 for a bar of no width.</summary>
    public float FractionAt(Vector2 point)
    {
        var rect = WorldRect;
        return rect.Width <= 0 ? 0 : Math.Clamp((point.X - rect.X) / rect.Width, 0, 1);
    }

    /// <summary>The step a fraction of the bar stands for: the last one at the right end, never one past it.</summary>
    public static int FrameAt(float fraction, int frameCount) =>
        frameCount <= 0 ? 0 : Math.Min((int)(frameCount * fraction), frameCount - 1);

    public void SeekTo(Vector2 point)
    {
        var frame = FrameAt(FractionAt(point), videoPlayer.FrameCount);
        // A drag reports every pointer move; a seek runs the board, so only a new step is sought.
        if (frame == lastSought && frame == videoPlayer.Frame) return;
        lastSought = frame;
        videoPlayer.Seek(frame);
    }

    protected override bool OnPointerDown(in PointerEvent e)
    {
        lastSought = -1;
        SeekTo(e.Position);
        return true;
    }

    protected override bool OnBeginDrag(in PointerEvent e) => true;

    protected override void OnDrag(in PointerEvent e) => SeekTo(e.Position);

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var radius = rect.Height / 2;
        renderer.FillRoundedRect(rect, radius, Track);
        if (progress > 0)
            renderer.FillRoundedRect(new Rect(rect.X, rect.Y, MathF.Max(rect.Height, rect.Width * progress), rect.Height), radius, Fill);
        var knob = new Vector2(rect.X + rect.Width * progress, rect.Y + radius);
        renderer.FillCircle(knob, rect.Height, Color.White);
    }
}
