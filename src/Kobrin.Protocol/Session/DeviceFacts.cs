namespace Kobrin.Protocol.Session;

/// <summary>Device facts sent with the splash request.</summary>
public sealed class DeviceFacts
{
    public string? os_version;
    public string? os_type;
    public string? device_name;
    public string? regKey;
}
