namespace Kobrin.Server.Lobby;

/// <summary>One recurrence of a template: it takes entries from StartsAt until EndsAt (Unix milliseconds).</summary>
public sealed class TournamentRow
{
    public long Id { get; init; }
    public long TemplateId { get; init; }
    public long StartsAt { get; init; }
    public long EndsAt { get; init; }
    public long ResultOutAt { get; init; }

    public bool IsLiveAt(long nowMs) => StartsAt <= nowMs && nowMs < EndsAt;
}
