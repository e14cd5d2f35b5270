/*
 * Stands in for the session by counting or listing the board's calls, while tests set the other
 * properties to choose the conditions it sees. Nothing is answered, so UnconfirmedCount changes
 * only when a test sets it.
 */
using Kobrin.Client.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.Board;

/// <summary>The session as the board sees it, recording what the board asks of it.</summary>
public sealed class RecordingGameLink : IGameLink
{
    public bool IsOnline { get; set; } = true;
    public bool IsSocketAlive { get; set; } = true;
    public string? TopPopupName { get; set; }
    public int NetworkLostShown { get; private set; }
    /// <summary>
    /// Kept in call order. A skipped turn is added too, with index 0, so the count covers taps and
    /// skips alike.
    /// </summary>
    public List<DiceData> Selections { get; } = new();
    public int DiceTrainRequests { get; private set; }
    public int LetsPlaySent { get; private set; }
    public int ResumesFromBackground { get; private set; }
    public List<string> Tracked { get; } = new();

    /// <summary>The server confirms at once unless a test says otherwise.</summary>
    public int UnconfirmedCount { get; set; }

    /// <summary>
    /// Sending a request does not raise this; it stays as the test left it.
    /// </summary>
    public bool DiceTrainRequestOutstanding { get; set; }

    public void ShowNetworkLost() => NetworkLostShown++;
    public void SendDiceSelection(DiceData selection) => Selections.Add(selection);
    public void SendDiceTrainRequest() => DiceTrainRequests++;
    public void SendLetsPlay() => LetsPlaySent++;
    public void ResumeFromBackground() => ResumesFromBackground++;
    /// <summary>
    /// Only the event name is kept; the value is dropped.
    /// </summary>
    public void Track(string eventName, string value) => Tracked.Add(eventName);
    public bool Vibrate() => false;
}
