namespace Kobrin.Protocol.Wallet;

/// <summary>A page of the transaction history; "totalPages" ends the paging.</summary>
public sealed class TransactionHistroyResponseData
{
    public List<HistoryList>? content;
    public int page;
    public int limit;
    public int totalCount;
    public int totalPages;
}
