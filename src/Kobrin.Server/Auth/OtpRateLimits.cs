using System.Threading.RateLimiting;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Auth;

/// <summary>
/// Limits of the sign-in endpoints per source address and overall, counted in the database: OTP requests and
/// login attempts each at most <see cref="AuthOptions.OtpMaxPerSourcePerHour"/> per source, and OTP requests at
/// most <see cref="AuthOptions.OtpMaxPerHour"/> altogether. A refused request is answered like the per-number
/// limit, "ER11005" with status 400, since the client treats other statuses as a lost network and retries.
/// </summary>
public static class OtpRateLimits
{
    public const string Requests = "otp-requests";
    public const string Logins = "otp-logins";

    public static IServiceCollection AddOtpRateLimits(this IServiceCollection services) =>
        services.AddRateLimiter(limits =>
        {
            limits.OnRejected = (context, _) => new ValueTask(Envelope.Fail(Errors.TooManyOtpRequests).ExecuteAsync(context.HttpContext));
            limits.AddPolicy(Requests, http => Partition(http, "otp", overall: true));
            limits.AddPolicy(Logins, http => Partition(http, "login", overall: false));
        });

    private static RateLimitPartition<string> Partition(HttpContext http, string kind, bool overall)
    {
        var key = kind + ":" + ClientAddresses.SourceOf(http);
        var services = http.RequestServices;
        return RateLimitPartition.Get(key, _ =>
        {
            var options = services.GetRequiredService<IOptions<AuthOptions>>().Value;
            List<DatabaseRateLimiter.Bucket> buckets = [new(key, options.OtpMaxPerSourcePerHour)];
            if (overall)
                buckets.Add(new(kind + ":all", options.OtpMaxPerHour));
            return new DatabaseRateLimiter(services.GetRequiredService<Database>(), services.GetRequiredService<TimeProvider>(), buckets);
        });
    }
}
