using System.Text.Json;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// The quarter a TDS request names: "financial_year" and "quarter" as the certificate list gave them. The
/// transaction history carries it as a JSON "filter" in its query; nothing but these two strings, naming a
/// real quarter of that year, is accepted.
/// </summary>
public static class QuarterFilter
{
    public static (int Year, int Quarter)? Parse(string? financialYear, string? quarterText)
    {
        if (TaxYear.ParseLabel(financialYear) is not { } year || TaxYear.ParseQuarter(year, quarterText) is not { } quarter)
            return null;
        return (year, quarter);
    }

    /// <summary>[{"financial_year": …, "quarter": …}], exactly.</summary>
    public static (int Year, int Quarter)? ParseJson(string? filter)
    {
        if (filter is null || filter.Length > 200)
            return null;
        try
        {
            using var document = JsonDocument.Parse(filter, new JsonDocumentOptions { MaxDepth = 3 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() != 1 || root[0].ValueKind != JsonValueKind.Object)
                return null;
            string? year = null, quarter = null;
            foreach (var member in root[0].EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    return null;
                switch (member.Name)
                {
                    case "financial_year" when year is null:
                        year = member.Value.GetString();
                        break;
                    case "quarter" when quarter is null:
                        quarter = member.Value.GetString();
                        break;
                    default:
                        return null;
                }
            }
            return Parse(year, quarter);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
