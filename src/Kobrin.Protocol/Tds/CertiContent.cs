namespace Kobrin.Protocol.Tds;

/// <summary>One quarter, named by its first and last month ("042025-062025"), and its TDS in rupees.</summary>
public sealed class CertiContent
{
    public decimal tds_collected_amount;
    public string? quarter;
    public string? certificate_available_message;
    public bool is_certificate_available;
}
