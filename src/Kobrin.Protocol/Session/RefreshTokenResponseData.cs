namespace Kobrin.Protocol.Session;

/// <summary>Payload of the refresh reply: the new access token, and the refresh token to use next time.</summary>
public sealed class RefreshTokenResponseData
{
    public string? access_token;
    public string? refresh_token;
}
