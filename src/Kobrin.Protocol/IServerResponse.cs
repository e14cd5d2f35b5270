namespace Kobrin.Protocol;

/// <summary>Marker of every decoded server message; each kind carries a string "type" member.</summary>
public interface IServerResponse
{
}
