/*
 * Carries the same two facts as AwardCollection, but keeps "eligible" as the JSON name.
 */
namespace Kobrin.Protocol.Lobby;

public sealed class EligibleResponseData
{
    public bool eligible;
    public int total_reward;
}
