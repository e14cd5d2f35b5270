using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Errors;

/// <summary>"error": a refused request, on either channel.</summary>
public sealed class ErrorMessageResponse : IServerResponse
{
    public const string Kind = "error";

    public string? type;
    public ErrorData? error;
}
