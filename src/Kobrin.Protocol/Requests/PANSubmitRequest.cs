namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "user/kyc/pan/validateDetails".</summary>
public sealed class PANSubmitRequest
{
    public string? type;
    public string? pan_number;
}
