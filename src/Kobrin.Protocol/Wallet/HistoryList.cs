using System.Text.Json.Serialization;

namespace Kobrin.Protocol.Wallet;

/// <summary>One entry of the history: a balance movement ("wallet") or a withdrawal or its refund ("payout"), never both.</summary>
public sealed class HistoryList
{
    public string? name;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public RewardDetails? wallet;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public PayOutDetails? payout;
}
