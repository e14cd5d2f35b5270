/*
 * Paints an animated cover whose look depends on which clip is current. The constructor builds the
 * clips, the label and the button, but leaves the node inactive and plays nothing, so a caller
 * must activate it and start a clip. On each draw the clip name picks the spinner or the dice with
 * its pucks, and the opacity that the clips animate is multiplied into the shapes. Positions, dice
 * face and pulses are computed from the host clock, so no motion state is kept between frames.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The full-screen cover shown while a game is prepared and between the lobby and a game: four pucks circling a
/// rolling dice, the loading text and the rejoin button. Its four animations are clips of one animator.
/// </summary>
public sealed class TransitionScreen : Node
{
    public const string Open = "AN_TransitionOpen";
    public const string JoiningLobby = "AN_JoiningLobby";
    public const string Loading = "AN_TransitionLoading";
    public const string Close = "AN_TransitionClose";

    private const string JoiningCaption = "Joining the tournament";
    /// <summary>
    /// Seconds. JoiningLobby fades in over OpenLength, then stays opaque while the pucks finish
    /// their flight over the rest of JoinLength.
    /// </summary>
    private const double OpenLength = 0.35, JoinLength = 1.0, LoadingLength = 0.5, CloseLength = 0.5;

    private static readonly Color[] Pucks = [new(230, 57, 70), new(46, 196, 106), new(255, 200, 40), new(40, 140, 240)];

    public TransitionScreen() : base("PR_TransitionScreen")
    {
        FillParent = true;
        RaycastTarget = true; // the cover swallows taps meant for the scene beneath it
        // White at zero alpha rather than another clear colour, so the fades change opacity
        // without tinting.
        var clear = Color.White.WithAlpha(0);
        Animator = new Animator(this)
            .AddClip(new AnimationClip(Open, OpenLength).Color(clear, Color.White, 0, OpenLength, Ease.SineOut))
            .AddClip(new AnimationClip(JoiningLobby, JoinLength).Color(clear, Color.White, 0, OpenLength, Ease.SineOut))
            .AddClip(new AnimationClip(Loading, LoadingLength, loop: true).Color(Color.White, Color.White, 0, 0))
            .AddClip(new AnimationClip(Close, CloseLength).Color(Color.White, clear, 0, CloseLength, Ease.SineIn));
        textLoading = Add(Ui.Text("TextLoading", "", 34, Color.White).At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(500, 48)));
        rejoinButton = Add(Ui.Primary("RejoinButton", "REJOIN", Ui.Gold).At(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(260, 76)));
        rejoinButton.Active = false;
        Active = false;
    }

    public Animator Animator { get; }
    public readonly Label textLoading;
    public readonly Button rejoinButton;

    /// <summary>How opaque the cover is now: its clips fade it in on opening and out on closing.</summary>
    public float CoverAlpha => WorldColor.A / 255f;

    /// <summary>
    /// Empty when no clip is current; that matches none of the clip names, so Draw falls through to
    /// the dice.
    /// </summary>
    private string Clip => Animator.CurrentClip?.Name ?? "";

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var alpha = CoverAlpha;
        Ui.FillVerticalGradient(renderer, rect, Ui.Night, Ui.Violet, alpha);

        var center = new Vector2(rect.Center.X, rect.Y + rect.Height * 0.45f);
        // Without a host the time is 0, which gives a still pose instead of a failure.
        var time = Host?.Clock.Time ?? 0;
        if (Clip == Loading)
            DrawSpinner(renderer, center, time, alpha);
        else
            DrawDiceAndPucks(renderer, center, time, alpha);
    }

    private void DrawDiceAndPucks(IRenderer renderer, Vector2 center, double time, float alpha)
    {
        // Pucks fly in from the corners while the join animation plays, then keep circling.
        var join = Clip == JoiningLobby ? Math.Clamp(Animator.CurrentTime / JoinLength, 0, 1) : 1;
        // Shrinks from 540 at the start of the join to 120 at its end; halfway it is 120 + 0.5 *
        // 420 = 330.
        var radius = 120f + (float)((1 - join) * 420);
        for (var i = 0; i < Pucks.Length; i++)
        {
            // Pucks sit a quarter turn apart and circle at 1.6 radians a second, about 3.9 seconds
            // a turn.
            var angle = time * 1.6 + i * Math.PI / 2;
            var at = center + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * radius;
            renderer.FillCircle(at + new Vector2(0, 4), 26, Color.Black.WithAlpha(60).MultiplyAlpha(alpha));
            renderer.FillCircle(at, 26, Pucks[i].MultiplyAlpha(alpha));
            renderer.FillCircle(at, 14, Color.White.WithAlpha(200).MultiplyAlpha(alpha));
            renderer.FillCircle(at, 9, Pucks[i].MultiplyAlpha(alpha));
        }

        var bounce = (float)Math.Abs(Math.Sin(time * 4)) * 18;
        // Steps through 1 to 6 five times a second, staying in the range Pips needs: at 1.1 s, 5 %
        // 6 + 1 = 6; at 1.3 s, 6 % 6 + 1 = 1.
        var face = (int)(time * 5) % 6 + 1;
        var dice = new Rect(center.X - 50, center.Y - 50 - bounce, 100, 100);
        // Placed from center, not from the bouncing dice, so the shadow stays on the ground as the
        // dice lifts up to 18 units.
        renderer.FillRoundedRect(new Rect(dice.X, center.Y + 46, 100, 14), 7, Color.Black.WithAlpha(70).MultiplyAlpha(alpha));
        renderer.FillRoundedRect(dice, 20, Color.White.MultiplyAlpha(alpha));
        foreach (var pip in Pips(face))
            renderer.FillCircle(new Vector2(dice.X + 50 + pip.X * 28, dice.Y + 50 + pip.Y * 28), 9, Ui.Night.MultiplyAlpha(alpha));

        if (Clip == JoiningLobby)
        {
            var size = renderer.MeasureText(JoiningCaption, 30);
            renderer.DrawText(JoiningCaption, new Vector2(center.X - size.X / 2, WorldRect.Y + WorldRect.Height * 0.69f), 30, Color.White.MultiplyAlpha(alpha));
        }
        if (textLoading.Active && textLoading.Text.Length > 0)
        {
            // Three dots pulse after the loading text, one after the other.
            var y = textLoading.WorldRect.Bottom + 18;
            for (var i = 0; i < 3; i++)
            {
                // Clamping the sine at 0 rests a dot at 0.4 for half its cycle before it swells to
                // 1; each dot lags the previous by 0.8 radians, or 0.16 s.
                var pulse = 0.4f + 0.6f * (float)Math.Max(0, Math.Sin(time * 5 - i * 0.8));
                renderer.FillCircle(new Vector2(center.X - 24 + i * 24, y), 6, Color.White.MultiplyAlpha(alpha * pulse));
            }
        }
    }

    private static void DrawSpinner(IRenderer renderer, Vector2 center, double time, float alpha)
    {
        const int dots = 12;
        var lead = (int)(time * 12) % dots;
        for (var i = 0; i < dots; i++)
        {
            var angle = i * Math.PI * 2 / dots - Math.PI / 2;
            var at = center + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * 70;
            // Adding dots keeps the remainder from going negative: with lead 3, dot 2 gives 11,
            // not -1. Fade thus runs from 0 to 11/12, and opacity from full to about 0.22.
            var fade = ((i - lead + dots) % dots) / (float)dots;
            renderer.FillCircle(at, 11, Color.White.MultiplyAlpha(alpha * (1 - fade * 0.85f)));
        }
    }

    /// <summary>
    /// Row n holds the pips of face n + 1, as offsets from the dice centre in grid steps that the
    /// drawing scales by 28.
    /// </summary>
    private static readonly Vector2[][] Faces =
    [
        [new(0, 0)],
        [new(-1, -1), new(1, 1)],
        [new(-1, -1), new(0, 0), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(0, 0), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1)],
    ];

    private static Vector2[] Pips(int face) => Faces[face - 1];
}
