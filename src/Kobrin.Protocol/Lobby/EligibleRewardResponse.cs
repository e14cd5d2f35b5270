namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "awardCollectionEligible": whether a prize waits to be collected.</summary>
public sealed class EligibleRewardResponse : IServerResponse
{
    public string? type;
    public EligibleResponseData? data;
}
