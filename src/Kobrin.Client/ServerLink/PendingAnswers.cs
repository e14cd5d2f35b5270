namespace Kobrin.Client.ServerLink;

/// <summary>The game's requests whose answers the link waits for; any of them can be outstanding at once.</summary>
[Flags]
public enum PendingAnswers
{
    None = 0,

    /// <summary>A tap or a skip ("diceSelectionRequest"); its confirmation settles it.</summary>
    DiceSelection = 1,

    /// <summary>A refill of the dice train ("diceTrainRequest"); its answer or an error settles it.</summary>
    DiceTrain = 2,

    /// <summary>The final score ("scoreSubmission"), sent again until the result settles it.</summary>
    ScoreSubmission = 4,

    /// <summary>Bonus time, asked after a connection loss ("bonusTime"); its answer resumes or ends the game.</summary>
    BonusTime = 8,
}
