namespace Kobrin.Protocol.Session;

/// <summary>Payload of the logout reply.</summary>
public sealed class LogoutResponseData
{
    public string? message;
}
