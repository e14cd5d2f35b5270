namespace Kobrin.Server.Games.Storage;

/// <summary>The values a write puts into its game's row; an ended game also offers its score as the player's best.</summary>
internal sealed record GameRowUpdate(
    long GameId, string Status, int Score, long UpdatedAt, long? EndedAt, long BonusUsedMs, long? AwaySince, long? StartedAt,
    string? EndReason, int? SubmittedScore, int ResultDelivered, BestScoreUpdate? Best)
{
    /// <summary>Null when the write leaves the row as it is.</summary>
    public static GameRowUpdate? Of(GameWrite write)
    {
        if (!write.RowChanged)
            return null;
        var game = write.State;
        var ended = game.Status == GameStatus.Ended;
        var now = game.EndedAtMs ?? Math.Max(game.CreatedAtMs, game.Selections.Count > 0 ? game.Selections[^1].ReceivedAtMs : 0);
        return new GameRowUpdate(write.GameId, ended ? "ENDED" : "RUNNING", game.Score, now, game.EndedAtMs, game.BonusUsedMs,
            game.AwaySinceMs, game.StartedAtMs, game.EndReason, game.SubmittedScore, game.ResultDelivered ? 1 : 0,
            ended ? new BestScoreUpdate(game.TournamentId, game.UserId, game.Score, game.SessionId, game.EndedAtMs!.Value) : null);
    }
}
