using Kobrin.Client.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Bench.Board;

/// <summary>A session that is always online and answers nothing, so frames measure the board alone.</summary>
public sealed class QuietGameLink : IGameLink
{
    public bool IsOnline => true;
    public bool IsSocketAlive => true;
    public string? TopPopupName => null;
    public int UnconfirmedCount => 0;
    public bool DiceTrainRequestOutstanding { get; set; }
    public void ShowNetworkLost() { }
    public void SendDiceSelection(DiceData selection) { }
    public void SendDiceTrainRequest() { }
    public void SendLetsPlay() { }
    public void ResumeFromBackground() { }
    public void Track(string eventName, string value) { }
    public bool Vibrate() => false;
}
