namespace Kobrin.Server.Auth;

/// <summary>The caller of a request that passed the token check.</summary>
public sealed record AuthenticatedUser(long UserId, string DeviceId);
