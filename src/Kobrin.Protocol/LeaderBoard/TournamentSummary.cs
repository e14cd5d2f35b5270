using Kobrin.Protocol.Lobby;

namespace Kobrin.Protocol.LeaderBoard;

/// <summary>The tournament of a leaderboard; "status" LIVE, ENDED (no more entries) or CONCLUDED (final results).</summary>
public sealed class TournamentSummary
{
    public int tournament_id;
    public int template_id;
    public string? result_out_time;
    public string? status;
    public string? header_text;
    public int max_entries_per_user;
    public int max_user_count;
    public int entry_fee;
    public int entry_fee_type;
    public AdsInfo? ad;
}
