namespace Kobrin.Protocol.Support;

/// <summary>One issue type; its "name" is also the name of the help screen's button for it.</summary>
public sealed class IssueData
{
    public string? name;
}
