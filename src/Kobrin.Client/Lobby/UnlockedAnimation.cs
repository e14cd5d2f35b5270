using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The unlock animation of a lock overlay: the padlock pops and the cover fades; at its end the overlay hides.</summary>
public sealed class UnlockedAnimation
{
    public const string UnlockTrigger = "Unlock";
    public const double Length = 1.2;

    private readonly LockOverlay overlay;
    private readonly Animator animator;

    public UnlockedAnimation(LockOverlay overlay)
    {
        this.overlay = overlay;
        animator = new Animator(overlay)
            .AddClip(new AnimationClip(UnlockTrigger, Length)
                .Scale(Vector2.One, new Vector2(1.06f, 1.06f), 0, 0.3, Ease.SineOut)
                .Color(Color.White, Color.White.WithAlpha(0), 0.5, 0.7, Ease.SineIn));
        animator.ClipFinished += name =>
        {
            if (name == UnlockTrigger) OnEndAnimation();
        };
    }

    /// <summary>Raised when the animation has ended and the overlay is hidden: the lobby is fetched again.</summary>
    public event Action? Ended;

    public void PlayUnlockanimation() => animator.SetTrigger(UnlockTrigger);

    public void OnEndAnimation()
    {
        overlay.Active = false;
        overlay.Scale = Vector2.One;
        overlay.Color = Color.White;
        Ended?.Invoke();
    }
}
