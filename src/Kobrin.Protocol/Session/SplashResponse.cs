namespace Kobrin.Protocol.Session;

/// <summary>Reply "splash": the server's app configuration.</summary>
public sealed class SplashResponse : IServerResponse
{
    public string? type;
    public SplashResponseData? data;
}
