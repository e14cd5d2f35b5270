using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Errors;

/// <summary>"authentication": the access token was rejected or has expired.</summary>
public sealed class AuthenticationResponse : IServerResponse
{
    public const string Kind = "authentication";

    public string? type;
    public ErrorData? error;
}
