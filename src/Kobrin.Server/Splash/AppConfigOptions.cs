/*
 * Holds the values that SplashApi copies one by one into the app_config part of its reply. A
 * setting missing from the configuration keeps the initial value given here.
 */
namespace Kobrin.Server.Splash;

/// <summary>Settings of section "Kobrin:AppConfig": what the splash reply tells every client.</summary>
public sealed class AppConfigOptions
{
    public const string Section = "Kobrin:AppConfig";

    public string SupportWhatsapp { get; set; } = "";
    public string SupportTelegram { get; set; } = "";
    public string RecommendedSupportChannel { get; set; } = "EMAIL";
    public string SupportEmail { get; set; } = "support@kobrin.example";
    public string TermsAndConditionUrl { get; set; } = "https://kobrin.example/terms";
    public string PrivacyPolicyUrl { get; set; } = "https://kobrin.example/privacy";
    public string TdsUrl { get; set; } = "https://kobrin.example/tds";
    public string AboutUrl { get; set; } = "https://kobrin.example/about";
    public bool BannerAd { get; set; }
    public bool RewardedAd { get; set; } = true;
    public string AdProviderType { get; set; } = "SIMULATED";
    /// <summary>
    /// The reply carries two levels: these entries and their direct Items. Items nested deeper are
    /// not copied.
    /// </summary>
    public List<FeatureSetting> Features { get; set; } = [];
}
