namespace Kobrin.Server.Auth;

/// <summary>A verified login: the tokens and whether this login created the account.</summary>
public sealed record LoginResult(long UserId, string AccessToken, string RefreshToken, bool SignedUp);
