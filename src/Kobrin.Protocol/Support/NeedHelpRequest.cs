namespace Kobrin.Protocol.Support;

/// <summary>Body of POST "user/support/ticket".</summary>
public sealed class NeedHelpRequest
{
    public string? description;
}
