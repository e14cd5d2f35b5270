namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "breakThePot": the gems one break of the pot gave, and the pot's uses of the day.</summary>
public sealed class BreakPotResponse : IServerResponse
{
    public string? type;
    public ResponseData? data;
}
