namespace Kobrin.Protocol.Session;

/// <summary>Body of POST "splash": who starts which version on which device.</summary>
public sealed class SplashRequest
{
    public string? type;
    public string? device_id;
    public string? app_version;
    public DeviceFacts? mobile_specs;
}
