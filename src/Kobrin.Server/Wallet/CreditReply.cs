namespace Kobrin.Server.Wallet;

/// <summary>The operator API's answer to a credit: what was booked and the balances after it (decimal texts).</summary>
public sealed class CreditReply
{
    public long user_id;
    public string? kind;
    public string? amount;
    public string? reference;

    /// <summary>False when the reference was booked before and this call changed nothing.</summary>
    public bool applied;

    public string? cash_balance;
    public string? withdrawable_cash;
}
