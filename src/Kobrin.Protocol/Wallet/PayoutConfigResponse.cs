using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "payoutConfig": the withdrawal limits and payment modes.</summary>
public sealed class PayoutConfigResponse : IServerResponse
{
    public string? type;
    public ConfigResponseData? data;
    public ErrorData? error;
}
