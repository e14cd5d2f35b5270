/*
 * Reports the outcome of a collect, with the collection's id as text.
 */
namespace Kobrin.Protocol.LeaderBoard;

public sealed class RewardResponseData
{
    public string? message;
    public string? collection_id;
    public string? status;
}
