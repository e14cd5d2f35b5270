namespace Kobrin.Protocol.Kyc;

/// <summary>Reply "aadhaarValidateOTP": the Aadhaar is verified.</summary>
public sealed class KycAaadharValideOTPResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public KycMessageData? data;
}
