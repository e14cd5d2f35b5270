namespace Kobrin.Protocol.Tds;

/// <summary>"tds_liability": the TDS that withdrawing all winnings now would deduct; "tds_paid": deducted so far this year.</summary>
public sealed class TDSInfoData
{
    public decimal tds_liability;
    public string? tds_paid;
}
