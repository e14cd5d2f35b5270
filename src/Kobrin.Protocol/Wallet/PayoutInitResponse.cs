using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "payoutInitiate": the amounts of a withdrawal, fixed under its reference.</summary>
public sealed class PayoutInitResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public InitResponseData? data;
    public ErrorData? error;
}
