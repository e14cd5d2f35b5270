namespace Kobrin.Protocol.Session;

/// <summary>Which kinds of ads the client may show.</summary>
public sealed class AdsStatus
{
    public bool banner_ad;
    public bool rewarded_ad;
}
