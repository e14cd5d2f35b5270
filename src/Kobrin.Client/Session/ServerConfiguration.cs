using Kobrin.Protocol.Session;

namespace Kobrin.Client.Session;

/// <summary>What the splash reply configured: support contacts, links, features, the ad provider and its key.</summary>
public sealed class ServerConfiguration
{
    public string supportWhatsApp_MobNo = "";
    public string? supportTelegram_MobNo;
    public string? supportRecommentedApp;
    public string? supportEmailID;
    public string? termsandCondLink;
    public string? privacyLink;
    public string? tds_rules_url;
    public string? aboutUrl;
    public List<Features>? appFeatures;
    public string? ads_key;
    /// <summary>Digits of a login code; 4 until a server says otherwise.</summary>
    public int otp_length = 4;
    public bool isBannderAdShow;
    public bool isRewardedAdShow;
    public string ad_provider_type = "";
}
