namespace Kobrin.Protocol.Tds;

/// <summary>One deduction: the withdrawal (or year-end) it belongs to and the TDS as decimal text.</summary>
public sealed class TransactionContent
{
    public string? transaction_id;
    public string? tds_collected_amount;
    public string? tds_collection_date;
    public string? financial_year;
}
