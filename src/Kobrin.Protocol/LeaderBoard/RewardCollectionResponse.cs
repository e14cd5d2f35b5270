/*
 * Answers the POST whose body is AwardCollectRequest; "type" starts as Kind, so a new instance is
 * already tagged.
 */
namespace Kobrin.Protocol.LeaderBoard;

/// <summary>Reply "awardCollectionRequest" to a collect.</summary>
public sealed class RewardCollectionResponse : IServerResponse
{
    public const string Kind = "awardCollectionRequest";

    public string? type = Kind;
    public RewardResponseData? data;
}
