namespace Kobrin.Client.ServerLink;

/// <summary>One pending REST request: its path (a GET's with the query) and its body (a GET's query alone).</summary>
public sealed class MessageResponse
{
    public string type = "";
    public string? jsonvalue;
}
