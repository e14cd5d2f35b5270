namespace Kobrin.Protocol.Wallet;

/// <summary>The holder of a payout destination and its verification state.</summary>
public sealed class BankDetail
{
    public string? account_holder_name;
    public string? status;
}
