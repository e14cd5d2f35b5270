using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "payoutStatus": where a withdrawal stands.</summary>
public sealed class PayoutStatusResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public ErrorData? error;
    public WithdrawResponseData? data;
}
