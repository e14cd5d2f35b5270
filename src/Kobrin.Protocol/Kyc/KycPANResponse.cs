namespace Kobrin.Protocol.Kyc;

/// <summary>Reply "panValidateDetails": the PAN is verified.</summary>
public sealed class KycPANResponse : IServerResponse
{
    public string? type;
    public KycMessageData? data;
}
