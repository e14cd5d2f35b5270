using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A bubble over the results tab while a prize waits to be collected there; its cross takes it away.</summary>
public sealed class RewardToolTip : Node
{
    public const float Width = 300;
    public const float Height = 60;

    public readonly Button closeButton;

    public RewardToolTip() : base("RewardToolTip")
    {
        Size = new Vector2(Width, Height);
        Add(new RoundedPanel("Bubble", LobbyTheme.Gold) { Size = new(Width, Height - 10), Radius = 20 });
        Add(LobbyUi.Text("Text", 19, LobbyTheme.Ink, new(16, 0), new(Width - 62, Height - 10), "A prize waits in Results!", fit: true));
        closeButton = Add(LobbyUi.RoundButton("RewardToolTipClose", new(Width - 42, 8), 34, "\u00D7"));
        closeButton.OnClick += Destroy;
    }

    public override void Draw(IRenderer renderer)
    {
        // The bubble's tail, pointing down at the tab.
        var r = WorldRect;
        var tip = new Vector2(r.X + r.Width * 0.65f, r.Bottom);
        for (var k = 0; k <= 20; k += 2)
            renderer.DrawLine(new Vector2(tip.X - 10 + k, r.Bottom - 11), tip, 2, LobbyTheme.Gold);
    }
}
