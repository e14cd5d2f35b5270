using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kobrin.Server.Hosting;

/// <summary>Binds section "Kobrin" and the clock every service reads.</summary>
public static class SettingsSetup
{
    public static WebApplicationBuilder AddKobrinSettings(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<KobrinOptions>().BindConfiguration(KobrinOptions.Section)
            .PostConfigure(o =>
            {
                o.DataDir = Path.GetFullPath(string.IsNullOrWhiteSpace(o.DataDir) ? Path.Combine(builder.Environment.ContentRootPath, "data") : o.DataDir);
                PrivateFiles.CreateFolder(o.DataDir);
            })
            .Validate(o => o.ApiKey.Length > 0, "Kobrin:ApiKey must be set.")
            .Validate(o => o.AdsKey.Length > 0, "Kobrin:AdsKey must be set.")
            .ValidateOnStart();
        builder.Services.TryAddSingleton(TimeProvider.System);
        // Bodies are small JSON objects; anything bigger is refused before it is read.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);
        return builder;
    }
}
