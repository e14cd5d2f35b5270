namespace Kobrin.Protocol.Session;

/// <summary>Support contacts, links, feature switches and ad settings the client takes from the server.</summary>
public sealed class AppConfig
{
    public string? support_whatsapp;
    public string? support_telegram;
    public string? recommended_support_channel;
    public string? support_email;
    public string? terms_and_condition_url;
    public string? privacy_policy_url;
    public string? tds_url;
    public string? about_url;
    public List<Features>? features;
    public string? ak;
    public AdsStatus? ad;
    public string? ad_provider_type;

    /// <summary>Digits of a login code; the login screen draws that many boxes (4 when missing).</summary>
    public int otp_length;
}
