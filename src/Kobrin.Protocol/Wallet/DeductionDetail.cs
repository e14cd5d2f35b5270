namespace Kobrin.Protocol.Wallet;

/// <summary>The TDS of a withdrawal, as decimal texts.</summary>
public sealed class DeductionDetail
{
    public string? tds_amount;
    public string? tds_percentage;
}
