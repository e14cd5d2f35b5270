namespace Kobrin.Protocol.Kyc;

/// <summary>Payload of a KYC step that only reports its outcome.</summary>
public sealed class KycMessageData
{
    public string? message;
}
