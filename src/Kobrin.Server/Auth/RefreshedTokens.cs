namespace Kobrin.Server.Auth;

/// <summary>What a refresh hands out: a new access token and the refresh token that replaces the one presented.</summary>
public sealed record RefreshedTokens(string AccessToken, string RefreshToken);
