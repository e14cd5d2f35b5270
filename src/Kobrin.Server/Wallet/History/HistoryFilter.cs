using System.Text.Json;

namespace Kobrin.Server.Wallet.History;

/// <summary>
/// The "filter" query of the transaction history: a JSON array of {"currency", "flow", "reference_type",
/// "status"} objects; a row is shown when it matches any object. Every value must be one the client knows, so
/// nothing the caller writes reaches the SQL but as a checked, parameterised value.
/// </summary>
public sealed class HistoryFilter
{
    private const int MaxLength = 4096;
    private const int MaxObjects = 16;

    private static readonly Dictionary<string, string> Currencies = new(StringComparer.Ordinal)
    {
        ["CASH"] = Currency.Cash,
        ["GEM"] = Currency.Gems,
    };

    private static readonly IReadOnlySet<string> Flows = new HashSet<string>([TransactionKinds.Credit, TransactionKinds.Debit], StringComparer.Ordinal);

    private HistoryFilter(IReadOnlyList<HistoryMatch> matches) => Matches = matches;

    /// <summary>Empty when every row is shown.</summary>
    public IReadOnlyList<HistoryMatch> Matches { get; }

    /// <summary>The filter of <paramref name="text"/>, or the reason it is refused; no text shows every row.</summary>
    public static (HistoryFilter? Filter, string? Error) Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return (new HistoryFilter([]), null);
        if (text.Length > MaxLength)
            return (null, "The filter is too long.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return (null, "The filter is not valid JSON.");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() is 0 or > MaxObjects)
                return (null, $"The filter must be an array of 1 to {MaxObjects} objects.");
            var matches = new List<HistoryMatch>();
            try
            {
                foreach (var element in root.EnumerateArray())
                {
                    var (match, error) = ParseObject(element);
                    if (match is null)
                        return (null, error);
                    matches.Add(match);
                }
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no text.
                return (null, "The filter holds invalid text.");
            }
            return (new HistoryFilter(matches), null);
        }
    }

    private static (HistoryMatch? Match, string? Error) ParseObject(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return (null, "Each filter entry must be an object.");
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name is not ("currency" or "flow" or "reference_type" or "status"))
                return (null, $"Unknown filter member '{Shown(member.Name)}'.");
            if (!values.TryAdd(member.Name, null))
                return (null, $"Filter member '{member.Name}' is given twice.");
            if (member.Value.ValueKind == JsonValueKind.Null)
                continue;
            if (member.Value.ValueKind != JsonValueKind.String)
                return (null, $"Filter member '{member.Name}' must be a string or null.");
            values[member.Name] = member.Value.GetString();
        }
        var currency = values.GetValueOrDefault("currency");
        var flow = values.GetValueOrDefault("flow");
        var referenceType = values.GetValueOrDefault("reference_type");
        var status = values.GetValueOrDefault("status");
        if (currency is not null && !Currencies.ContainsKey(currency))
            return (null, Refused("currency", currency));
        if (flow is not null && !Flows.Contains(flow))
            return (null, Refused("flow", flow));
        if (referenceType is not null && !TransactionKinds.ReferenceTypes.Contains(referenceType))
            return (null, Refused("reference_type", referenceType));
        if (status is not null && !TransactionKinds.Statuses.Contains(status))
            return (null, Refused("status", status));
        return (new HistoryMatch(currency is null ? null : Currencies[currency], flow, referenceType, status), null);
    }

    private static string Refused(string member, string value) => $"Unknown {member} '{Shown(value)}' in the filter.";

    // The refused value goes back in the error text: short, and without control characters.
    private static string Shown(string value) =>
        new string(value.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
