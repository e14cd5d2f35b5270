using System.Security.Cryptography;
using System.Text;
using Kobrin.Server.Auth;
using Kobrin.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Http;

/// <summary>The header checks every route group applies before its handlers run.</summary>
public static class RequestChecks
{
    private const int MaxDeviceIdLength = 128;

    /// <summary>"Device-ID" on every call; on POST also the client's "X-API-KEY", compared in constant time.</summary>
    public static RouteGroupBuilder RequireClientHeaders(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var deviceId = http.Request.Headers["Device-ID"].ToString();
            if (deviceId.Length == 0 || deviceId.Length > MaxDeviceIdLength || deviceId.Any(char.IsControl))
                return Envelope.Fail(Errors.BadRequest("Header 'Device-ID' is required."));
            if (HttpMethods.IsPost(http.Request.Method))
            {
                var expected = http.RequestServices.GetRequiredService<IOptions<KobrinOptions>>().Value.ApiKey;
                if (!SameSecret(http.Request.Headers["X-API-KEY"].ToString(), expected))
                    return Envelope.Fail(Errors.BadApiKey);
            }
            return await next(context);
        });
        return group;
    }

    /// <summary>
    /// The operator's "X-ADMIN-KEY", compared in constant time. While the key setting is empty the whole group
    /// answers 404, as if there were no operator API at all.
    /// </summary>
    public static RouteGroupBuilder RequireAdminKey(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var expected = http.RequestServices.GetRequiredService<IOptions<KobrinOptions>>().Value.AdminKey;
            if (expected.Length == 0)
                return Results.NotFound();
            if (!SameSecret(http.Request.Headers["X-ADMIN-KEY"].ToString(), expected))
                return Envelope.Fail(Errors.BadAdminKey);
            return await next(context);
        });
        return group;
    }

    /// <summary>A valid access token in "Authorization" (with or without "Bearer "); the user is then <see cref="CurrentUser"/>.</summary>
    public static RouteGroupBuilder RequireUser(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var tokens = http.RequestServices.GetRequiredService<AccessTokens>();
            var check = await tokens.AuthenticateAsync(BearerToken(http.Request), http.RequestAborted);
            if (check.Error is not null)
                return Envelope.Fail(check.Error);
            http.Items[typeof(AuthenticatedUser)] = new AuthenticatedUser(check.UserId, DeviceId(http));
            return await next(context);
        });
        return group;
    }

    public static AuthenticatedUser CurrentUser(this HttpContext http) =>
        http.Items[typeof(AuthenticatedUser)] as AuthenticatedUser
        ?? throw new InvalidOperationException("The route is not behind RequireUser.");

    public static string DeviceId(HttpContext http) => http.Request.Headers["Device-ID"].ToString();

    /// <summary>The credential of "Authorization": sent bare by the client, "Bearer " accepted too.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        var value = request.Headers.Authorization.ToString().Trim();
        if (value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            value = value["Bearer ".Length..].Trim();
        return value.Length == 0 ? null : value;
    }

    private static bool SameSecret(string given, string expected)
    {
        // Hashing first makes the comparison independent of both lengths.
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(expected));
        return expected.Length > 0 && CryptographicOperations.FixedTimeEquals(a, b);
    }
}
