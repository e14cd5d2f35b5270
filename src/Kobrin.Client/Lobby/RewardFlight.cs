using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// Gems or coins flying from where a reward was collected to the wallet counter it joins: a "+N" at the start,
/// then <see cref="ObjectCount"/> pieces one after another, each adding its share to the shown balance as it
/// lands. When the last has landed the flight asks the server for what its <see cref="FlightOrigin"/> calls for, so
/// the balances shown in the end are the server's.
/// </summary>
public sealed class RewardFlight : Node
{
    public const int ObjectCount = 5;
    public const double Duration = 1;
    public const double DelayBetweenObjects = 0.2;
    public const double SettleDelay = 0.7;
    public const double LabelSeconds = 2;

    private static readonly Color GemColour = new(64, 196, 255);
    private static readonly Color CoinColour = new(255, 202, 40);

    private readonly KobrinApp app;
    private readonly bool gems;
    private readonly double amount;
    private readonly FlightOrigin origin;
    private readonly Label label;

    private RewardFlight(KobrinApp app, bool gems, double amount, FlightOrigin origin) : base("RewardFlight")
    {
        this.app = app;
        this.gems = gems;
        this.amount = amount;
        this.origin = origin;
        FillParent = true;
        var sign = gems ? "+" + Amounts.GemsIcon : "+" + Amounts.RupeeIcon;
        label = Add(LobbyUi.Text("Amount", 34, Color.White, Vector2.Zero, new(240, 48),
            sign + Math.Round(amount, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture), TextAlign.Center));
    }

    /// <summary>Whether the flight still runs; the history and the leaderboard wait for it before they let taps through.</summary>
    public bool Flying { get; private set; } = true;

    /// <summary>Raised once the flight has landed and asked for the balances.</summary>
    public event Action? Finished;

    /// <summary>
    /// Starts a flight over the scene on screen, from a point of the screen to the lobby's gems counter (reward
    /// type 1) or cash counter (any other).
    /// </summary>
    public static RewardFlight? Start(KobrinApp app, Vector2 from, int rewardType, double amount, FlightOrigin origin)
    {
        if (app.Host.Scenes.Active is not LobbyScene scene) return null;
        var gems = rewardType == 1;
        var flight = scene.Add(new RewardFlight(app, gems, amount, origin));
        var counter = gems ? scene.lobbyHUD.gemsButton : scene.lobbyHUD.cashButton;
        flight.Launch(from, counter.WorldRect.Center);
        return flight;
    }

    private void Launch(Vector2 from, Vector2 to)
    {
        // The "+N" stands above the start, clear of the pieces that leave from there.
        label.Position = from - label.Size / 2 - new Vector2(0, 70);
        app.Host.Routines.Start(Run(from, to), this);
    }

    private IEnumerator<Wait> Run(Vector2 from, Vector2 to)
    {
        var share = (float)(amount / ObjectCount);
        // Cash shares are reckoned in decimal so that five of them add up to the prize, paise and all.
        var cashShare = (decimal)amount / ObjectCount;
        for (var i = 0; i < ObjectCount; i++)
        {
            var piece = Add(new FlyingPiece(gems ? GemColour : CoinColour) { Position = from });
            piece.Fly(app.Host, from, to, Duration, () =>
            {
                if (gems) app.RaiseGemsUpdate(share, 0);
                else app.RaiseGemsUpdate(0, cashShare);
                app.Sound.Play("gemsFlying");
            });
            if (i == 0) app.Host.Routines.Start(HideLabel(), this);
            yield return Wait.Seconds(DelayBetweenObjects);
        }
        yield return Wait.Seconds(Duration + SettleDelay - DelayBetweenObjects);
        app.RestApi.GetUserDetails();
        if (origin == FlightOrigin.Leaderboard)
            app.RestApi.sendEligibleRewardRequest();
        Flying = false;
        Finished?.Invoke();
        Destroy();
    }

    private IEnumerator<Wait> HideLabel()
    {
        yield return Wait.Seconds(LabelSeconds);
        label.Active = false;
    }

    /// <summary>One gem or coin: a bright disc flying on a curve that first swings away from its target.</summary>
    private sealed class FlyingPiece(Color fill) : Node("Piece")
    {
        private const float Radius = 16;

        public void Fly(Host host, Vector2 from, Vector2 to, double seconds, Action landed)
        {
            // A control point off to the side gives the path its arc.
            var control = (from + to) / 2 + new Vector2(-140, 60);
            host.Tweens.Value(0, 1, seconds, t =>
            {
                var u = 1 - t;
                Position = u * u * from + 2 * u * t * control + t * t * to;
                Scale = new Vector2(1 - 0.45f * t);
            }, Ease.SineOut).OnComplete(() =>
            {
                landed();
                Destroy();
            });
        }

        public override void Draw(IRenderer renderer)
        {
            var centre = WorldRect.Position;
            var r = Radius * WorldScale.X;
            renderer.FillCircle(centre, r, Color.White);
            renderer.FillCircle(centre, r - 3, fill);
        }
    }
}
