/*
 * Wraps a payload that holds only a message; "type" has no default.
 */
namespace Kobrin.Protocol.Profile;

/// <summary>Reply "updateRegKey".</summary>
public sealed class SubmitRegKeyResponse : IServerResponse
{
    public string? type;
    public SubmitRegKeyResponseData? data;
}
