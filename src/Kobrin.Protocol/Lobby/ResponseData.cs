namespace Kobrin.Protocol.Lobby;

/// <summary>Payload of the offer-zone replies: what the offer gave and how often it may still be used.</summary>
public sealed class ResponseData
{
    public string? message;
    public int reward_type;
    public int reward_amount;
    public int max_limit;
    public int limit_used;
}
