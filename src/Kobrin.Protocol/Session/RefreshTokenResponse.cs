namespace Kobrin.Protocol.Session;

/// <summary>Reply "refreshToken": a new access token.</summary>
public sealed class RefreshTokenResponse : IServerResponse
{
    public string? type;
    public RefreshTokenResponseData? data;
}
