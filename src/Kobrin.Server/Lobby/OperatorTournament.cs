namespace Kobrin.Server.Lobby;

/// <summary>A tournament as the operator API shows it; times are Unix milliseconds.</summary>
public sealed class OperatorTournament
{
    public long tournament_id;
    public long template_id;
    public string? header_text;
    public long starts_at;
    public long ends_at;
    public long result_out_at;
    public long? concluded_at;
    public string? status;
    public int entry_count;
    public int max_user_count;
}
