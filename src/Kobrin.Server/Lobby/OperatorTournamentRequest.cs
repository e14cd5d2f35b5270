namespace Kobrin.Server.Lobby;

/// <summary>Body of the operator's POST "tournaments": a template and its window, in Unix milliseconds.</summary>
public sealed class OperatorTournamentRequest
{
    public long template_id;
    public long starts_at;
    public long ends_at;
    public long result_out_at;
}
