namespace Kobrin.Protocol.Wallet;

/// <summary>"status" true means the partner is down and withdrawals are blocked; "message" says so to the player.</summary>
public sealed class PaymentPartner
{
    public bool status;
    public string? message;
}
