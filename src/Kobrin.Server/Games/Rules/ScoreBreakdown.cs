namespace Kobrin.Server.Games.Rules;

/// <summary>The score and where it came from: every dice value moved, every bounty won, 50 per puck home.</summary>
public readonly record struct ScoreBreakdown(int Distance, int Knockouts, int KnockoutScore, int Homes, int HomeScore)
{
    public int Total => Distance + KnockoutScore + HomeScore;
}
