namespace Kobrin.Server.Wallet;

/// <summary>The outcome of a change and the balance of its currency afterwards.</summary>
public sealed record LedgerResult(LedgerOutcome Outcome, long Balance)
{
    public bool Succeeded => Outcome is LedgerOutcome.Applied or LedgerOutcome.AlreadyApplied;
}
