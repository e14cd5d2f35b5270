/*
 * Turns trigger names into clips on an engine animator that drives the piece's main image, with
 * room for one waiting trigger. Build must run before the first SetTrigger, because Play throws
 * for a clip the animator does not know. A trigger either plays at once or is stored in queued;
 * when a clip finishes, OnClipFinished first tells the piece about a spawn or flip and then plays
 * the stored one.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// The named animations of a puck, as clips on the engine's animator driving the drawn body. A trigger replaces
/// a looping highlight at once and waits behind a one-shot clip, as an authored state machine would.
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
    private const string Idle = "Idle";

    public const double SpawnLength = 0.35;
    public const double FlipLength = 0.4;
    public const double BreathLength = 1.2;
    public const double JumpLength = 0.5;
    public const double WinLength = 0.6;

    private readonly PlayerPiece piece;
    private readonly Animator animator;
    /// <summary>
    /// Holds one name only, so a later trigger overwrites an earlier one: Breath and then Jump
    /// requested during a flip leave just Jump to follow.
    /// </summary>
    private string? queued;

    public PieceAnimator(PlayerPiece piece)
    {
        this.piece = piece;
        animator = new Animator(piece.mainImage);
        animator.ClipFinished += OnClipFinished;
    }

    /// <summary>The clip playing now, or null when the piece rests.</summary>
    public string? CurrentClip => animator.IsPlaying ? animator.CurrentClip?.Name : null;

    public double CurrentClipLength => animator.CurrentClipLength;

    public static string FlipFor(string tag) => tag switch
    {
        BoardTags.Blue => FlipBlue,
        BoardTags.Green => FlipGreen,
        BoardTags.Yellow => FlipYellow,
        _ => throw new ArgumentException($"no flip for pieces tagged {tag}", nameof(tag)),
    };

    /// <summary>Authors the clips for a piece of that colour; an enemy's flip turns its grey face to its colour.</summary>
    public void Build(Color colour, bool flips)
    {
        var one = Vector2.One;
        // A zero-length clip that puts scale and offset back to rest, so a highlight stopped
        // halfway does not leave the body enlarged.
        animator.AddClip(new AnimationClip(Idle, 0).Scale(one, one, 0, 0).Move(Vector2.Zero, Vector2.Zero, 0, 0));
        animator.AddClip(new AnimationClip(Spawn, SpawnLength)
            .Scale(Vector2.Zero, new Vector2(1.15f), 0, 0.25, Ease.SineOut)
            .Scale(new Vector2(1.15f), one, 0.25, 0.1, Ease.SineIn));
        // Starts and ends at scale 1, which keeps the loop free of a visible jump where it
        // repeats.
        animator.AddClip(new AnimationClip(Breath, BreathLength, loop: true)
            .Scale(one, new Vector2(1.08f), 0, BreathLength / 2, Ease.SineInOut)
            .Scale(new Vector2(1.08f), one, BreathLength / 2, BreathLength / 2, Ease.SineInOut));
        animator.AddClip(new AnimationClip(Jump, JumpLength) { Next = Breath }
            .Move(Vector2.Zero, new Vector2(0, -0.45f), 0, JumpLength / 2, Ease.SineOut)
            .Move(new Vector2(0, -0.45f), Vector2.Zero, JumpLength / 2, JumpLength / 2, Ease.SineIn)
            .Scale(one, new Vector2(1.1f), 0, JumpLength / 2, Ease.SineOut)
            .Scale(new Vector2(1.1f), one, JumpLength / 2, JumpLength / 2, Ease.SineIn));
        animator.AddClip(new AnimationClip(WinTrigger, WinLength)
            .Scale(one, new Vector2(1.6f), 0, WinLength, Ease.SineOut)
            .Color(colour, colour.WithAlpha(0), 0, WinLength, Ease.SineIn));
        // Without flips the three flip names stay unknown to the animator, and triggering one
        // throws.
        if (!flips) return;
        // All three names get the same colour, the one passed in. It replaces the grey face at 0.2
        // s, when the horizontal scale is 0 and the change cannot be seen.
        foreach (var flip in new[] { FlipBlue, FlipGreen, FlipYellow })
            animator.AddClip(new AnimationClip(flip, FlipLength)
                .Scale(one, new Vector2(0, 1), 0, FlipLength / 2, Ease.SineIn)
                .Color(PieceBody.Face, PieceBody.Face, 0, 0)
                .Color(colour, colour, FlipLength / 2, 0)
                .Scale(new Vector2(0, 1), one, FlipLength / 2, FlipLength / 2, Ease.SineOut));
    }

    public void SetTrigger(string clip)
    {
        if (animator.IsPlaying && animator.CurrentClip is { Loop: false })
        {
            queued = clip;
            return;
        }
        Play(clip);
    }

    /// <summary>Ends a looping highlight; one-shot clips run out on their own.</summary>
    public void StopLoop()
    {
        // A highlight still waiting behind a one-shot clip is dropped too, or it would start once
        // that clip ended; other waiting triggers stay.
        if (queued == Breath) queued = null;
        if (animator.IsPlaying && animator.CurrentClip is { Loop: true }) animator.Play(Idle);
    }

    private void Play(string clip)
    {
        if (!animator.SetTrigger(clip)) throw new ArgumentException($"unknown piece animation \"{clip}\"", nameof(clip));
        // The sound belongs here rather than in SetTrigger, so a queued flip is heard when it
        // starts, not when it is requested.
        if (clip is FlipBlue or FlipGreen or FlipYellow) piece.PlayFlipSound();
    }

    private void OnClipFinished(string clip)
    {
        if (clip is Spawn or FlipBlue or FlipGreen or FlipYellow) piece.EnemeyKnockOutAniamtion();
        // Checked after the piece has been told, so a piece destroyed by then starts no further
        // clip.
        if (queued is null || piece.IsDestroyed) return;
        var next = queued;
        // Emptied before playing, so the same trigger is not repeated when the next clip finishes.
        queued = null;
        Play(next);
    }
}
