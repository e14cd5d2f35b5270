using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Lobby;

/// <summary>
/// A reward popup's request to the server, shown only once granted: the request goes first, and only its reply's
/// amount flies to the gem counter, after which the profile is fetched so the counter ends on the server's
/// balance. A refusal, a request sent without network or one left unanswered says why and changes no balance.
/// </summary>
public sealed class RewardClaim : IDisposable
{
    public const double AnswerTimeout = 10;
    public const string Offline = "You are offline. Nothing was added or taken: try again once you are back online.";
    public const string NoAnswer = "The server did not answer. Nothing was added or taken: try again later.";

    private readonly KobrinApp app;
    private readonly Node owner;
    private IDisposable? reply;
    private Routine? timeout;
    private IReadOnlyCollection<string> refusals = [];
    private Action<string>? refused;

    public RewardClaim(KobrinApp app, Node owner)
    {
        this.app = app;
        this.owner = owner;
    }

    /// <summary>Whether a request is on its way and its answer not yet heard.</summary>
    public bool Waiting => reply is not null;

    /// <summary>
    /// Sends the request and waits for its reply of that type, or an error with one of the refusal codes, or the
    /// time-out. <paramref name="granted"/> gets the amount the reply grants; a reply that grants nothing is a refusal.
    /// </summary>
    public void Send<TReply>(string replyType, Action send, Func<TReply, int?> amountOf, IReadOnlyCollection<string> refusalCodes,
        Action<int> granted, Action<string> refused) where TReply : class, IServerResponse
    {
        if (Waiting) return;
        if (!app.Data.CheckInternetConnection())
        {
            refused(Offline);
            return;
        }
        refusals = refusalCodes;
        this.refused = refused;
        reply = app.Network.Listen<TReply>(replyType, answer =>
        {
            Stop();
            if (amountOf(answer) is { } amount) granted(amount);
            else refused(NoAnswer);
        });
        app.OnErrorMessage += OnError;
        timeout = app.Host.Routines.Start(TimeOut(), owner);
        send();
    }

    /// <summary>Flies the granted gems from that point; once they have landed and the profile was asked for, <paramref name="then"/>.</summary>
    public void Fly(Vector2 from, int amount, Action then)
    {
        var flight = RewardFlight.Start(app, from, rewardType: 1, amount, FlightOrigin.Offer);
        if (flight is null)
        {
            app.RestApi.GetUserDetails();
            then();
            return;
        }
        flight.Finished += then;
    }

    private void OnError(string code, string message)
    {
        if (!refusals.Contains(code)) return;
        var said = refused;
        Stop();
        said?.Invoke(message);
    }

    private IEnumerator<Wait> TimeOut()
    {
        yield return Wait.Seconds(AnswerTimeout);
        var said = refused;
        Stop();
        said?.Invoke(NoAnswer);
    }

    private void Stop()
    {
        reply?.Dispose();
        reply = null;
        app.OnErrorMessage -= OnError;
        timeout?.Stop();
        timeout = null;
        refused = null;
    }

    public void Dispose() => Stop();
}
