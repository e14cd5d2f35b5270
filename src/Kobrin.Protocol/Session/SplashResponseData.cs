namespace Kobrin.Protocol.Session;

/// <summary>Payload of the splash reply.</summary>
public sealed class SplashResponseData
{
    public string? title;
    public string? latest_app_version;
    public AppConfig? app_config;
}
