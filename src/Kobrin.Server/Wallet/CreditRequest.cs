namespace Kobrin.Server.Wallet;

/// <summary>Body of the operator's POST "users/{userId}/credit": "DEPOSIT", "WINNING" or "BONUS", rupees as text, and the key that books it once.</summary>
public sealed class CreditRequest
{
    public string? kind;
    public string? amount;
    public string? reference;
}
