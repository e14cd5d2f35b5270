namespace Kobrin.Protocol.Wallet;

/// <summary>A withdrawal ("PAYOUT") or a refund of one ("REFUND", "PAYOUT_AUTO_REFUND", "PAYOUT_BANK_REFUND").</summary>
public sealed class PayOutDetails
{
    public string? type;
    public string? amount;
    public string? payee_name;
    public string? payee_vpa;

    /// <summary>"UPI" or "BANK_TRANSFER".</summary>
    public string? payment_mode;
    public string? reference_id;
    public string? transaction_date;

    /// <summary>"COMPLETED", "PENDING" or "FAILED".</summary>
    public string? transaction_status;
}
