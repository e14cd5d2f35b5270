using Kobrin.Protocol;

namespace Kobrin.Server.Http;

/// <summary>The envelope {"type", "data"} around any payload.</summary>
internal sealed class DataEnvelope<T> : IServerResponse
{
    public string? type;
    public T? data;
}
