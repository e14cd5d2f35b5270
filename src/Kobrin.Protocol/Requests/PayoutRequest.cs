namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "payout/initiate" (no reference yet) and of POST "payout" (the reference from the initiate reply).</summary>
public sealed class PayoutRequest
{
    public string? type;
    public string? payment_mode;
    public string? amount;
    public string? reference_number;
}
