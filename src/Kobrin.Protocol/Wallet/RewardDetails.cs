namespace Kobrin.Protocol.Wallet;

/// <summary>A movement of the cash or gem balance; "currency_type" "1" is gems, anything else cash.</summary>
public sealed class RewardDetails
{
    public string? type;
    public string? flow;
    public string? amount;
    public string? currency_type;
    public long tournament_id;

    /// <summary>"invalid" when the movement belongs to no tournament.</summary>
    public string? tournament_name;
    public string? transaction_date;
    public double tournament_prize_pool;
    public string? tournament_prize_pool_type;
    public string? rank;
    public string? transaction_id;

    /// <summary>"AD_ENTRY" for a tournament entered by watching an ad.</summary>
    public string? sub_reference_type;
}
