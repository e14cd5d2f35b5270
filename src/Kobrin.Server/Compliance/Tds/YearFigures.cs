namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// A player's figures of one financial year so far, in paise: A (withdrawals, gross), B (deposits),
/// C (withdrawable balance at the start of the year, after the previous year's year-end TDS) and E (net
/// winnings already taxed).
/// </summary>
public sealed record YearFigures(long Withdrawn, long Deposits, long Opening, long Taxed);
