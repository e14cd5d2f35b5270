using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board.Replay;

/// <summary>
/// The board's link while it plays a recorded game: always online, nothing sent anywhere and nothing tracked (a
/// replay is watched, not played), the selections the board makes kept in order, taps and skips alike.
/// </summary>
public sealed class ReplayLink : IGameLink
{
    public List<DiceData> Selections { get; } = [];

    public bool IsOnline => true;
    public bool IsSocketAlive => true;
    public string? TopPopupName => null;
    public int UnconfirmedCount => 0;
    public bool DiceTrainRequestOutstanding { get; set; }

    public void ShowNetworkLost() { }
    public void SendDiceSelection(DiceData selection) => Selections.Add(selection);

    // The record holds every die the game was ever dealt; the board has them all from the start.
    public void SendDiceTrainRequest() { }

    public void SendLetsPlay() { }
    public void ResumeFromBackground() { }
    public void Track(string eventName, string value) { }
    public bool Vibrate() => false;
}
