namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "payout/beneficiary/upi"; "type" is sent as null.</summary>
public sealed class UPIAddRequest
{
    public string? type;
    public string? vpa;
}
