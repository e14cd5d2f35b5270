using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The splash's picture: the app's mark, its name and tagline. It needs nothing of the app, so the program can
/// show it in its very first frame, before the app and its server are loaded.
/// </summary>
public sealed class SplashArt : Node
{
    public SplashArt() : base("SplashArt")
    {
        FillParent = true;
        Add(new Emblem().At(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(300, 300)));
        Add(Ui.Text("Title", "KOBRIN", 88, Ui.Gold).At(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(480, 100)));
        Add(Ui.Text("Tagline", "Tap the dice. Rule the board.", 28, new Color(220, 210, 245)).At(new Vector2(0.5f, 0.61f), Vector2.Zero, new Vector2(480, 40)));
    }

    /// <summary>A dice with the four puck colours around it: the app's mark.</summary>
    private sealed class Emblem : Node
    {
        private static readonly Color[] Pucks = [new(230, 57, 70), new(46, 196, 106), new(255, 200, 40), new(40, 140, 240)];
        private static readonly (int X, int Y)[] Five = [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)];

        public Emblem() : base("Emblem") { }

        public override void Draw(IRenderer renderer)
        {
            var rect = WorldRect;
            var c = rect.Center;
            var alpha = WorldColor.A / 255f;
            renderer.FillCircle(c, rect.Width / 2, new Color(255, 255, 255, 22).MultiplyAlpha(alpha));
            renderer.FillCircle(c, rect.Width / 2 - 24, new Color(255, 255, 255, 18).MultiplyAlpha(alpha));
            for (var i = 0; i < Pucks.Length; i++)
            {
                var angle = Math.PI / 4 + i * Math.PI / 2;
                var at = c + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * (rect.Width * 0.36f);
                renderer.FillCircle(at + new Vector2(0, 5), 30, new Color(0, 0, 0, 70).MultiplyAlpha(alpha));
                renderer.FillCircle(at, 30, Pucks[i].MultiplyAlpha(alpha));
                renderer.FillCircle(at, 16, new Color(255, 255, 255, 210).MultiplyAlpha(alpha));
                renderer.FillCircle(at, 10, Pucks[i].MultiplyAlpha(alpha));
            }
            var dice = new Rect(c.X - 62, c.Y - 62, 124, 124);
            renderer.FillRoundedRect(new Rect(dice.X + 4, dice.Y + 8, dice.Width, dice.Height), 26, new Color(0, 0, 0, 80).MultiplyAlpha(alpha));
            renderer.FillRoundedRect(dice, 26, Color.White.MultiplyAlpha(alpha));
            foreach (var (x, y) in Five)
                renderer.FillCircle(new Vector2(c.X + x * 34, c.Y + y * 34), 11, Ui.Night.MultiplyAlpha(alpha));
        }
    }
}
