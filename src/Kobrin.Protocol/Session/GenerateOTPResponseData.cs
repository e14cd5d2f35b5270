namespace Kobrin.Protocol.Session;

/// <summary>Payload of the OTP request reply.</summary>
public sealed class GenerateOTPResponseData
{
    public string? message;
}
