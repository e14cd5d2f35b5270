namespace Kobrin.Protocol.Session;

/// <summary>Payload of the refresh reply.</summary>
public sealed class RefreshTokenResponseData
{
    public string? access_token;
}
