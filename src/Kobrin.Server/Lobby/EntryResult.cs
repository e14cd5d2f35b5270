namespace Kobrin.Server.Lobby;

/// <summary>The outcome of an entry; EntryId is set when the player is (or already was) entered.</summary>
public sealed record EntryResult(EntryOutcome Outcome, long EntryId = 0)
{
    public bool Succeeded => Outcome is EntryOutcome.Entered or EntryOutcome.AlreadyEntered;
}
