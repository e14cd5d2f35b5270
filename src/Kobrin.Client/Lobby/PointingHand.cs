using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The pointing hand that shows a new player where super cash is entered; it bobs beside the button.</summary>
public sealed class PointingHand : Node
{
    private double time;

    public PointingHand() : base("PointingHand")
    {
        Size = new Vector2(44, 44);
        Position = new Vector2(-30, 30);
    }

    public override void Update(double dt) => time += dt;

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var bob = 6 * MathF.Sin((float)(time * 6));
        var tip = new Vector2(r.Right + bob, r.Y + bob);
        var heel = new Vector2(r.X + bob, r.Bottom + bob);
        renderer.DrawLine(heel, tip, 10, LobbyTheme.Gold);
        renderer.FillCircle(tip, 9, Color.White);
        renderer.FillCircle(heel, 12, LobbyTheme.Gold);
    }
}
