namespace Kobrin.Protocol.Wallet;

/// <summary>A linked payout destination: its reference and the holder's name the bank gave.</summary>
public sealed class UPIResponseData
{
    public string? message;
    public string? reference_number;
    public BankDetail? vpa;
}
