using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "announcement": notices for every player ("system") and for this one ("user").</summary>
public sealed class AnnouncementResponse : IServerResponse
{
    public string? type;
    public AnnoucementData? data;
    public ErrorData? error;
}
