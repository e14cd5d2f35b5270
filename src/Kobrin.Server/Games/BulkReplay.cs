using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>
/// Classifies a replay of unconfirmed selections, entry by entry in order: "processed" when the server had
/// already accepted it, "unprocessed" when first seen now ("valid" if accepted, "expired" if the game no longer
/// takes selections), "corrupted" when it can never be right. Sending the same replay again changes nothing.
/// </summary>
public static class BulkReplay
{
    public const string ExpiredStatus = "expired";

    public static BulkOutcome Classify(GameSession? game, IReadOnlyList<DiceData?> dice, long nowMs, int graceMs)
    {
        var processed = new List<DiceData>();
        var unprocessed = new List<DiceData>();
        var corrupted = new List<DiceData>();
        var accepted = new List<AcceptedSelection>();
        var expired = false;
        foreach (var entry in dice)
        {
            // A null entry is a store the client could not read back: it can never be right.
            if (entry is null)
            {
                corrupted.Add(new DiceData());
                continue;
            }
            if (game is null)
            {
                unprocessed.Add(Marked(entry, ExpiredStatus));
                expired = true;
                continue;
            }
            var verdict = GameLogic.Select(game, entry, 0, nowMs, graceMs);
            if (verdict.Error is { code: GameErrors.InvalidSelection })
            {
                corrupted.Add(Marked(entry, null));
            }
            else if (verdict.Error is not null)
            {
                unprocessed.Add(Marked(entry, ExpiredStatus));
                expired = true;
            }
            else if (verdict.IsNew)
            {
                game = verdict.Session;
                accepted.Add(verdict.Selection!.Value);
                unprocessed.Add(Marked(entry, DiceData.ValidStatus));
            }
            else
            {
                processed.Add(Marked(entry, DiceData.ValidStatus));
            }
        }

        ErrorData? error = null;
        if (dice.Count == 0)
            error = GameErrors.Of(GameErrors.NoGame, "Empty bulk dice selection");
        else if (expired && corrupted.Count == 0)
            error = GameErrors.Of(GameErrors.NoGame, "The game takes no more selections");
        var response = new BulkDiceSelectionResponse
        {
            error = error,
            status = corrupted.Count > 0 ? "corrupted" : "ok",
            data = new BulkDiceSelectionData
            {
                unprocessed = new BulkDiceGroup { data = unprocessed },
                processed = new BulkDiceGroup { data = processed },
                corrupted = new BulkDiceGroup
                {
                    data = corrupted,
                    error = corrupted.Count > 0 ? GameErrors.Of(GameErrors.InvalidSelection, "Selections that were never dealt") : null,
                },
            },
        };
        return new BulkOutcome(game, accepted, response);
    }

    private static DiceData Marked(DiceData d, string? status) =>
        new() { id = d.id, index = d.index, dice_number = d.dice_number, sync_time = d.sync_time, status = status };
}
