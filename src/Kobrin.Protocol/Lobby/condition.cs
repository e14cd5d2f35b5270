// The wire vocabulary names this record in lower case; clients match it by that name.
#pragma warning disable CS8981
namespace Kobrin.Protocol.Lobby;

/// <summary>The unlock condition of a tournament, in words.</summary>
public sealed class condition
{
    public string? text;
    public int variables;
}
