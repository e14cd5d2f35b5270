using System.Text.Json.Serialization;
using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Support;

/// <summary>Reply "ticketIssueType": the issue types the help screen offers.</summary>
public sealed class HelpIssueResponse : IServerResponse
{
    public string? type;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ErrorData? error;
    public List<IssueData>? data;
}
