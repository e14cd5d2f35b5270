namespace Kobrin.Protocol.Game;

/// <summary>"diceSelectionResponse": the confirmation (or refusal) of one dice selection.</summary>
public class Diceselectionconfirmation : IServerResponse
{
    public const string Kind = "diceSelectionResponse";

    public string type = Kind;
    public ErrorData? error;
    public DiceSelectionData? data;
}
