namespace Kobrin.Protocol.Lobby;

/// <summary>Whether the entry is paid by watching a rewarded ad.</summary>
public sealed class AdsInfo
{
    public bool enable_ad;
}
