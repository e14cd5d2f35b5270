using System.Net;
using Kobrin.Server.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Http;

/// <summary>
/// The address a request comes from, for limits per source: the connection's, or the one a proxy listed in
/// "Kobrin:TrustedProxies" (addresses or networks such as "10.0.0.0/8") forwarded in X-Forwarded-For. Nothing
/// else is trusted to forward, loopback included, and no address is exempt from the limits.
/// </summary>
public static class ClientAddresses
{
    public static WebApplicationBuilder AddClientAddresses(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<KobrinOptions>>((forwarded, kobrin) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var entry in kobrin.Value.TrustedProxies)
            {
                if (IPAddress.TryParse(entry, out var address))
                    forwarded.KnownProxies.Add(address);
                else if (System.Net.IPNetwork.TryParse(entry, out var network))
                    forwarded.KnownIPNetworks.Add(network);
                else
                    throw new InvalidOperationException($"Kobrin:TrustedProxies: '{entry}' is not an address or a network.");
            }
        });
        return builder;
    }

    public static WebApplication UseClientAddresses(this WebApplication app)
    {
        // With no known proxy at all the forwarding middleware would believe every sender.
        if (app.Services.GetRequiredService<IOptions<KobrinOptions>>().Value.TrustedProxies.Length > 0)
            app.UseForwardedHeaders();
        return app;
    }

    /// <summary>
    /// The source of <paramref name="http"/> as a limit key. An IPv6 client owns a whole /64 network, so that
    /// network counts as one source.
    /// </summary>
    public static string SourceOf(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress;
        if (address is null)
            return "";
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4().ToString();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
