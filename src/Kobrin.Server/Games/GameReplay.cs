using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>An ended game as a record to play again: its start, its selections with the score after each, its result.</summary>
public static class GameReplay
{
    public static GameReplayData Of(GameSession game, GameEndResponseData result)
    {
        // The game as it began, with every die it was ever dealt: the clock full, nothing selected.
        var start = game with { Board = game.Start, Selections = [], BonusUsedMs = 0, AwaySinceMs = null, EndedAtMs = game.CreatedAtMs };
        var steps = new List<ReplayStep>(game.Selections.Count);
        var played = start;
        foreach (var selection in game.Selections)
        {
            played = GameLogic.Apply(played, selection);
            steps.Add(new ReplayStep
            {
                id = selection.PuckId,
                index = selection.Index,
                dice_number = selection.Value,
                turnNumber = selection.TurnNumber,
                sync_time = selection.SyncTime,
                received_at = selection.ReceivedAtMs,
                score = played.Score,
                total_moves = Math.Max(0, played.MovesLeft),
                current_skip_count = played.Skips,
            });
        }
        return new GameReplayData
        {
            game = GameLogic.SetUp(start, game.CreatedAtMs),
            selections = steps,
            result = result,
            fair_seed = GameLogic.RevealedSeed(game),
        };
    }
}
