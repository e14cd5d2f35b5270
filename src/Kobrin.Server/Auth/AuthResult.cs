using Kobrin.Server.Http;

namespace Kobrin.Server.Auth;

/// <summary>Outcome of a token check: the user id, or the refusal to send back.</summary>
public sealed record AuthResult(long UserId, ApiError? Error)
{
    public bool Ok => Error is null;
}
