namespace Kobrin.Server.Wallet.History;

/// <summary>One object of the history filter: every member that is set must hold (null means any).</summary>
/// <param name="Currency">The ledger currency, <see cref="Kobrin.Server.Wallet.Currency.Cash"/> or <see cref="Kobrin.Server.Wallet.Currency.Gems"/>.</param>
public sealed record HistoryMatch(string? Currency, string? Flow, string? ReferenceType, string? Status);
