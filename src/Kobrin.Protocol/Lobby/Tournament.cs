/*
 * Describes one lobby entry; LobbyResponseData uses this shape for its live, upcoming and locked
 * lists, so a change here reaches all three.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>One template's current tournament as the lobby lists it.</summary>
public sealed class Tournament
{
    public int tournament_template_id;
    public int tournament_id;
    public string? header_text;
    public string? label_text;
    public string? start_time;
    public string? end_time;
    public string? result_out_time;
    public string? status;
    public string? timer_prefix_text;
    /// <summary>
    /// A number, unlike the text times above: 90000 is a minute and a half.
    /// </summary>
    public long time_remaining_millis;
    public long prize_pool;
    public long entry_fee_amount;
    public int entry_fee_type;
    /// <summary>
    /// Check for the unlimited value -1 before comparing entries with the limit: with 3 entries, a
    /// plain 3 &gt;= -1 would read as full.
    /// </summary>
    public Rule? rule;
    public int total_user_entries;
    public int current_user_entries;
    public int total_winners;
    public string? assured_winner_percentage;
    public AdsInfo? ad;
    public List<PrizeDistribution>? prize_distribution_list;
    public string? remaining_time_to_unlock_template;
    public string? game_rule_link;
    public bool isTimerBased;
    public int sorting_preference;
    public templateConfig? config;
}
