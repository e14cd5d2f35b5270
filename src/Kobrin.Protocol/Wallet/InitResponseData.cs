namespace Kobrin.Protocol.Wallet;

/// <summary>"amount" is what leaves the wallet, "total_amount" what reaches the player after TDS; decimal texts.</summary>
public sealed class InitResponseData
{
    public string? message;
    public string? reference_number;
    public string? status;
    public string? amount;
    public string? total_amount;
    public DeductionDetail? deduction;
}
