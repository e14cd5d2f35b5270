namespace Kobrin.Protocol.Tds;

/// <summary>A page of deductions with the paging echo.</summary>
public sealed class TDSTransData
{
    public string? total_tds_collected;
    public List<TransactionContent>? content;
    public int page;
    public int limit;
    public int totalCount;
    public int totalPages;
}
