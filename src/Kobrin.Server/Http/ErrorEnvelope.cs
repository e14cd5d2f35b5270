namespace Kobrin.Server.Http;

/// <summary>The wire form of a refusal: {"type", "error": {"code", "message"}}.</summary>
internal sealed class ErrorEnvelope
{
    public string? type;
    public ErrorBody? error;
}
