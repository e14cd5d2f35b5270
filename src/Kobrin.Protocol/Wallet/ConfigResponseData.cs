namespace Kobrin.Protocol.Wallet;

/// <summary>Withdrawal limits in rupees; the first-time minimum applies while "total_payout_count" is 0.</summary>
public sealed class ConfigResponseData
{
    public decimal tds_percentage;
    public decimal min_withdrawl_amount;
    public decimal max_withdrawl_amount;
    public decimal min_first_time_withdrawl_amount;
    public string? effective_datetime;
    public int total_payout_count;
    public ConfigPaymetMode? config;
}
