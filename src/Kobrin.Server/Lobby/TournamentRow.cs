namespace Kobrin.Server.Lobby;

/// <summary>One recurrence of a template: it takes entries from StartsAt until EndsAt (Unix milliseconds).</summary>
public sealed class TournamentRow
{
    public long Id { get; init; }
    public long TemplateId { get; init; }
    public long StartsAt { get; init; }
    public long EndsAt { get; init; }
    public long ResultOutAt { get; init; }

    /// <summary>Set once ranks and prizes are frozen.</summary>
    public long? ConcludedAt { get; init; }

    public bool IsLiveAt(long nowMs) => StartsAt <= nowMs && nowMs < EndsAt;

    /// <summary>UPCOMING, LIVE, ENDED (no more entries; running games may finish) or CONCLUDED.</summary>
    public string StatusAt(long nowMs) =>
        ConcludedAt is not null ? TournamentStatus.Concluded
        : nowMs < StartsAt ? TournamentStatus.Upcoming
        : nowMs < EndsAt ? TournamentStatus.Live
        : TournamentStatus.Ended;
}
