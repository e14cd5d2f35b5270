using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The cover of a locked card: the unlock condition, the tier's three game markers and the unlock animation.</summary>
public sealed class LockOverlay : Node
{
    private const float Top = 50;

    public readonly Label lockedText;
    public readonly Button lockButton;
    public readonly Node lockIcon;
    public readonly UnlockedAnimation unlockedAnimation;
    private readonly List<Node> markers = [];

    public LockOverlay() : base("LockOverlay")
    {
        Position = new Vector2(0, Top);
        Size = new Vector2(LobbyTheme.CardWidth, LobbyTheme.CardHeight - Top);
        Add(new RoundedPanel("Shade", LobbyTheme.LockShade) { FillParent = true, SquareTop = true });
        lockButton = Add(LobbyUi.ClearButton("LockButton", Vector2.Zero, Size));
        lockIcon = Add(new PadlockIcon { Position = new Vector2(LobbyTheme.CardWidth / 2 - 22, 16), Size = new Vector2(44, 52) });
        lockedText = Add(LobbyUi.Text("Condition", 19, Color.White, new Vector2(20, 78), new Vector2(LobbyTheme.CardWidth - 40, 26), "", TextAlign.Center, fit: true));
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(LobbyTheme.CardWidth / 2 - 54 + i * 40, 118);
            Add(new ProgressMarker { Name = "Slot", Position = at });
            markers.Add(Add(new ProgressMarker { Position = at, Filled = true, Active = false }));
        }
        unlockedAnimation = new UnlockedAnimation(this);
    }

    /// <summary>The markers of the tier's three qualifying games, shown over their empty slots as games are played.</summary>
    public IReadOnlyList<Node> progresLevels => markers;

    /// <summary>Shows the first <paramref name="count"/> markers; markers are never hidden again on the same card.</summary>
    public void ShowMarkers(int count)
    {
        for (var i = 0; i < Math.Min(count, markers.Count); i++) markers[i].Active = true;
    }
}
