namespace Kobrin.Client.Lobby;

/// <summary>One rank of the prize list: its label and its prize with the currency's icon.</summary>
public sealed record PrizeRow(string Rank, string Amount);
