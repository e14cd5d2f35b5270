/*
 * Registers the SMS outbox and checks that the server is reachable only from its own machine.
 * AddSms runs while the app is being built and makes startup fail for a provider other than
 * "outbox", in any letter case. EnsureOutboxOnLoopback runs later, on the built app, and throws if
 * any address fails IsLoopback.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Sms;

/// <summary>Registers the SMS channel; the outbox writes codes in the clear, so it may only serve loopback.</summary>
public static class SmsSetup
{
    public static WebApplicationBuilder AddSms(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<SmsOptions>().BindConfiguration(SmsOptions.Section)
            .Validate(o => string.Equals(o.Provider, "outbox", StringComparison.OrdinalIgnoreCase),
                "Kobrin:Sms:Provider must be 'outbox' (the only SMS channel of this server).")
            .ValidateOnStart();
        builder.Services.AddSingleton<SmsOutbox>();
        return builder;
    }

    /// <summary>Stops a started server whose outbox would be reachable from another machine.</summary>
    public static void EnsureOutboxOnLoopback(this WebApplication app)
    {
        // An empty address list passes the check, so call this once the server has started and its
        // addresses are known.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var exposed = addresses.Where(a => !IsLoopback(a)).ToList();
        if (exposed.Count > 0)
            throw new InvalidOperationException(
                $"The SMS outbox may only be used on a loopback address; the server listens on {string.Join(", ", exposed)}.");
    }

    private static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"), UriKind.Absolute, out var uri))
            return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }
}
