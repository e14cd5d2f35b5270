namespace Kobrin.Protocol.Tds;

/// <summary>One financial year ("2025-26") with its quarters.</summary>
public sealed class FinancialYearData
{
    public string? financial_year;
    public List<CertiContent>? tds_info;
}
