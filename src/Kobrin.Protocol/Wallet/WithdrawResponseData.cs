namespace Kobrin.Protocol.Wallet;

/// <summary>
/// One withdrawal: "status" "PENDING", "COMPLETED" or "FAILED" once submitted; "total_amount" leaves the wallet,
/// "transfer_amount" reaches the player (decimal texts); dates are ISO 8601 UTC, empty until they happen.
/// </summary>
public sealed class WithdrawResponseData
{
    public string? message;
    public string? reference_number;
    public string? status;
    public string? payment_mode;
    public string? total_amount;
    public string? transfer_amount;
    public string? utr_no;
    public string? captured_date;
    public string? initiated_date;
    public string? settlement_date;
}
