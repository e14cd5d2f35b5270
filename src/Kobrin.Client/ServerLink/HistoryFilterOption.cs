namespace Kobrin.Client.ServerLink;

/// <summary>One option of the transaction history's filter; an unset member is sent as null.</summary>
public sealed class HistoryFilterOption
{
    public string currency = "";
    public string? flow;
    public string? reference_type;
    public string? status;
}
