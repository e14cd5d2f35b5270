namespace Kobrin.Protocol.Session;

/// <summary>Reply "logout": the caller's access and refresh tokens no longer work.</summary>
public sealed class LogoutResponse : IServerResponse
{
    public string? type;
    public LogoutResponseData? data;
}
