using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// The named animations of a puck, evaluated from frame time so a looping highlight costs nothing per frame.
/// A trigger replaces a looping clip at once and waits behind a one-shot clip, as an authored state machine would.
/// </summary>
public sealed class PieceAnimator
{
    public const string Spawn = "Spawn";
    public const string Breath = "Breath";
    public const string Jump = "Jump";
    public const string WinTrigger = "WinTrigger";
    public const string FlipBlue = "PawnFlip_Blue";
    public const string FlipGreen = "PawnFlip_Green";
    public const string FlipYellow = "PawnFlip_Yellow";

    public const double SpawnLength = 0.35;
    public const double FlipLength = 0.4;
    public const double BreathLength = 1.2;
    public const double JumpLength = 0.5;
    public const double WinLength = 0.6;

    private readonly ApplicationHandler app;
    private readonly PlayerPiece piece;
    private string? queued;
    private double time;

    public PieceAnimator(ApplicationHandler app, PlayerPiece piece)
    {
        this.app = app;
        this.piece = piece;
    }

    /// <summary>The clip playing now, or null when the piece rests.</summary>
    public string? CurrentClip { get; private set; }

    public double CurrentClipLength => LengthOf(CurrentClip);

    public static string FlipFor(string tag) => tag switch
    {
        BoardTags.Blue => FlipBlue,
        BoardTags.Green => FlipGreen,
        BoardTags.Yellow => FlipYellow,
        _ => throw new ArgumentException($"no flip for pieces tagged {tag}", nameof(tag)),
    };

    public static double LengthOf(string? clip) => clip switch
    {
        Spawn => SpawnLength,
        FlipBlue or FlipGreen or FlipYellow => FlipLength,
        Breath => BreathLength,
        Jump => JumpLength,
        WinTrigger => WinLength,
        _ => 0,
    };

    public void SetTrigger(string clip)
    {
        if (LengthOf(clip) <= 0) throw new ArgumentException($"unknown piece animation \"{clip}\"", nameof(clip));
        if (CurrentClip is not null && CurrentClip != Breath)
        {
            queued = clip;
            return;
        }
        Begin(clip);
    }

    /// <summary>Ends a looping highlight; one-shot clips run out on their own.</summary>
    public void StopLoop()
    {
        if (CurrentClip == Breath) Finish();
        if (queued == Breath) queued = null;
    }

    private void Begin(string clip)
    {
        CurrentClip = clip;
        time = 0;
        if (clip is FlipBlue or FlipGreen or FlipYellow) piece.PlayFlipSound();
        Apply();
    }

    public void Advance(double dt)
    {
        if (CurrentClip is null) return;
        time += dt;
        var length = CurrentClipLength;
        if (time < length)
        {
            Apply();
            return;
        }
        if (CurrentClip == Breath && queued is null)
        {
            time %= length;
            Apply();
            return;
        }
        var ended = CurrentClip;
        Finish();
        if (ended is Spawn or FlipBlue or FlipGreen or FlipYellow) piece.EnemeyKnockOutAniamtion();
        // A jump settles back into breathing: the puck is still the one in play.
        var next = queued ?? (ended == Jump ? Breath : null);
        queued = null;
        if (next is not null && !piece.IsDestroyed) Begin(next);
    }

    private void Finish()
    {
        var ended = CurrentClip;
        CurrentClip = null;
        var body = piece.mainImage;
        body.Position = Vector2.Zero;
        body.Scale = ended == WinTrigger ? new Vector2(1.6f) : Vector2.One;
        body.ShowColour = true;
        body.Alpha = ended == WinTrigger ? 0 : 1;
    }

    private void Apply()
    {
        var body = piece.mainImage;
        var u = (float)(time / CurrentClipLength);
        switch (CurrentClip)
        {
            case Spawn:
                body.Scale = new Vector2(BackOut(u));
                break;
            case FlipBlue or FlipGreen or FlipYellow:
                body.Scale = new Vector2(MathF.Abs(MathF.Cos(MathF.PI * u)), 1);
                body.ShowColour = u >= 0.5f;
                break;
            case Breath:
                body.Scale = new Vector2(1 + 0.08f * (1 - MathF.Cos(2 * MathF.PI * u)) / 2);
                break;
            case Jump:
                var h = MathF.Sin(MathF.PI * u);
                body.Position = new Vector2(0, -0.45f * h);
                body.Scale = new Vector2(1 + 0.1f * h);
                break;
            case WinTrigger:
                body.Scale = new Vector2(1 + 0.6f * u);
                body.Alpha = 1 - u;
                break;
        }
    }

    private static float BackOut(float u)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        var x = u - 1;
        return 1 + c3 * x * x * x + c1 * x * x;
    }
}
