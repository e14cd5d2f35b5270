using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "beneficiaryUPI": the UPI address is verified and linked.</summary>
public sealed class UPIAddResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public ErrorData? error;
    public UPIResponseData? data;
}
