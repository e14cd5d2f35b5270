/*
 * Gathers the counts, best rank and winnings that the profile nests under "achievements".
 */
namespace Kobrin.Protocol.Profile;

/// <summary>The player's game statistics.</summary>
public sealed class Achievements
{
    public int games_played;
    public int games_won;
    public long best_rank;
    public double total_winnings;
}
