using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "payout": the withdrawal is submitted.</summary>
public sealed class PayoutWithdrawResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public ErrorData? error;
    public WithdrawResponseData? data;
}
