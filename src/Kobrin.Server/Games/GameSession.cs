using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Games;

/// <summary>
/// One game as the server holds it: the deal, the dice train dealt so far (index i + 1 holds Train[i]),
/// every accepted selection in order, and the clock. The board is the replay of the selections on the deal.
/// The game clock runs from creation; time the player spends disconnected is charged to the bonus time and
/// pauses the clock while bonus time is left, so the deadline moves by the bonus time used. The deal derives from
/// <see cref="Seed"/>; games dealt before deals had seeds have none, and their refills come from the random source.
/// </summary>
public sealed record GameSession(
    string SessionId,
    long UserId,
    int TournamentId,
    int TemplateId,
    GameRules Rules,
    BoardState Start,
    BoardState Board,
    AppendList<int> Train,
    AppendList<AcceptedSelection> Selections,
    long CreatedAtMs,
    long? StartedAtMs,
    long BonusUsedMs,
    long? AwaySinceMs,
    GameStatus Status,
    string? EndReason,
    long? EndedAtMs,
    int? SubmittedScore,
    bool ResultDelivered,
    DealSeed? Seed = null)
{
    public int MovesLeft => Rules.TotalMoves - Selections.Count;

    public int Skips
    {
        get
        {
            var skips = 0;
            foreach (var s in Selections.AsSpan())
            {
                if (s.IsSkip)
                    skips++;
            }
            return skips;
        }
    }

    public int Score => Board.Score.Total;

    public long DeadlineMs => CreatedAtMs + Rules.GameTimerSeconds * 1000L + BonusUsedMs;

    public bool IsUsed(int index)
    {
        if (index <= 0)
            return false;
        foreach (var s in Selections.AsSpan())
        {
            if (s.Index == index)
                return true;
        }
        return false;
    }

    /// <summary>Whole seconds left on the game clock at a moment (at the end, when the game has ended).</summary>
    public int SecondsLeft(long nowMs)
    {
        var at = EndedAtMs ?? nowMs;
        var left = DeadlineMs - at;
        return left <= 0 ? 0 : (int)((left + 999) / 1000);
    }
}
