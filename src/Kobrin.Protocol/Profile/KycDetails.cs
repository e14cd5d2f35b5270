namespace Kobrin.Protocol.Profile;

/// <summary>Verification state of one identity document.</summary>
public sealed class KycDetails
{
    public string? type;
    public string? id;
    public string? status;
    public string? verified_name;
}
