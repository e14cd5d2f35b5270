using System.Reflection;
using System.Runtime.InteropServices;

namespace Kobrin.Client.Session;

/// <summary>Facts about this device and build that the client reports to the server.</summary>
public sealed class DeviceInfo
{
    /// <summary>Store key of the identifier made for this installation.</summary>
    public const string DeviceIdKey = "DeviceUniqueIdentifier";

    public required string deviceUniqueIdentifier { get; init; }
    public required string deviceName { get; init; }
    public required string operatingSystem { get; init; }
    public required string deviceType { get; init; }
    public required string appVersion { get; init; }

    /// <summary>
    /// A random identifier made once per installation and kept in the store, rather than a hardware serial
    /// that would follow the machine across accounts and programs.
    /// </summary>
    public static DeviceInfo ForThisMachine(PlayerPrefs prefs)
    {
        var id = prefs.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(DeviceIdKey, id);
        }
        return new DeviceInfo
        {
            deviceUniqueIdentifier = id,
            deviceName = Environment.MachineName,
            operatingSystem = RuntimeInformation.OSDescription,
            deviceType = "Desktop",
            appVersion = AppVersionOf(typeof(DeviceInfo).Assembly),
        };
    }

    private static string AppVersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build appends "+commit"; the server compares plain versions.
        var plain = informational?.Split('+')[0];
        return string.IsNullOrEmpty(plain) ? assembly.GetName().Version?.ToString(3) ?? "1.0.0" : plain;
    }
}
