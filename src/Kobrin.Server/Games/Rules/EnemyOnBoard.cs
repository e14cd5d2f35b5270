namespace Kobrin.Server.Games.Rules;

/// <summary>An enemy puck placed on the board; position −1 once it has been knocked back to its base.</summary>
public sealed record EnemyOnBoard(int Id, string Color, int StartingPosition, int Position, int Bounty);
