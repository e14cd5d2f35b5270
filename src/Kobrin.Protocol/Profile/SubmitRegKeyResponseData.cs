namespace Kobrin.Protocol.Profile;

/// <summary>Payload of the registration-key reply.</summary>
public sealed class SubmitRegKeyResponseData
{
    public string? message;
}
