namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "user/award/collect".</summary>
public sealed class AwardCollectRequest
{
    public int tournament_id;
}
