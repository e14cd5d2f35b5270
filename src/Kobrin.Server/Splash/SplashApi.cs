/*
 * Serves the splash endpoints: a plain health probe and the POST a client makes at start. The POST
 * reads the body, checks it, then the device id, then the client version, and only then writes the
 * device row. The reply is built from options alone and reads nothing back from the database.
 * AddSplash must have bound AppConfigOptions for its settings to reach that reply.
 */
using Dapper;
using Kobrin.Protocol.Session;
using Kobrin.Server.Auth;
using Kobrin.Server.Hosting;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Splash;

/// <summary>The first call of every start: records the device and hands out the app configuration.</summary>
public static class SplashApi
{
    public static WebApplicationBuilder AddSplash(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<AppConfigOptions>().BindConfiguration(AppConfigOptions.Section);
        return builder;
    }

    public static RouteGroupBuilder MapSplashApi(this RouteGroupBuilder api)
    {
        // Outside the header checks: any answer means "reachable" to the client.
        api.MapGet("splash/health/", () => Results.Text("ok")).Produces<string>(contentType: "text/plain");
        // RequireClientHeaders applies to this group only, which is why the health route is mapped
        // on the outer group.
        api.MapGroup("splash").RequireClientHeaders().MapPost("", Splash).Accepts<SplashRequest>("application/json").Produces<SplashResponse>();
        return api;
    }

    private static async Task<IResult> Splash(
        HttpContext http, Database database, TimeProvider clock, IOptions<KobrinOptions> kobrin, IOptions<AppConfigOptions> config,
        IOptions<AuthOptions> auth)
    {
        // The members are read first and body.Error is looked at once, after the last read, so a
        // new member must be read before that check.
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType("splash");
        var appVersion = body.String("app_version");
        var deviceId = body.String("device_id", required: false);
        var specs = body.Object("mobile_specs", required: false);
        // The property names are the SQL parameter names of the upsert below, so renaming one
        // means changing the statement too. The object is built before the body is known to be
        // valid, hence the null-tolerant calls.
        var device = new
        {
            id = RequestChecks.DeviceId(http),
            app_version = Limit(appVersion),
            os_version = Limit(specs?.String("os_version", required: false)),
            os_type = Limit(specs?.String("os_type", required: false)),
            device_name = Limit(specs?.String("device_name", required: false)),
            reg_key = Limit(specs?.String("regKey", required: false), 4096),
            now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // The body's device_id is optional, but when sent it has to equal the header's id, which
        // is the one used as the row's key.
        if (deviceId is not null && deviceId != device.id)
            return Envelope.Fail(Errors.BadRequest("Member 'device_id' must match the Device-ID header."));
        // An outdated client is turned away before the upsert, so its call neither creates a
        // device row nor moves last_seen_at.
        if (ClientVersion.IsBelow(appVersion, kobrin.Value.MinClientVersion))
            return Envelope.Fail(Errors.UpdateRequired);

        // The block gives the connection back before the reply is built. A client that hangs up
        // cancels the opening, but the token is not passed to the statement itself.
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            // One statement covers new and known devices, so two simultaneous first calls cannot
            // collide on the id. first_seen_at is left out of the update and keeps the time of the
            // first call. Everything else is overwritten: a call without mobile_specs replaces the
            // stored specs and push key with empty strings.
            await connection.ExecuteAsync(
                """
                INSERT INTO devices (id, app_version, os_version, os_type, device_name, push_registration_key, first_seen_at, last_seen_at)
                VALUES (@id, @app_version, @os_version, @os_type, @device_name, @reg_key, @now, @now)
                ON CONFLICT (id) DO UPDATE SET app_version = excluded.app_version, os_version = excluded.os_version,
                    os_type = excluded.os_type, device_name = excluded.device_name,
                    push_registration_key = excluded.push_registration_key, last_seen_at = excluded.last_seen_at
                """,
                device);
        }
        return Envelope.Reply(new SplashResponse
        {
            type = "splash",
            data = new SplashResponseData
            {
                title = "Kobrin",
                latest_app_version = kobrin.Value.LatestAppVersion,
                app_config = AppConfig(config.Value, kobrin.Value.AdsKey, auth.Value.OtpLength),
            },
        });
    }

    /// <summary>
    /// Translates the option names into the reply's member names. A new setting reaches clients
    /// only when it is added here as well. The ads key and the code length come from other option
    /// classes and are passed in.
    /// </summary>
    private static AppConfig AppConfig(AppConfigOptions o, string adsKey, int otpLength) => new()
    {
        support_whatsapp = o.SupportWhatsapp,
        support_telegram = o.SupportTelegram,
        recommended_support_channel = o.RecommendedSupportChannel,
        support_email = o.SupportEmail,
        terms_and_condition_url = o.TermsAndConditionUrl,
        privacy_policy_url = o.PrivacyPolicyUrl,
        tds_url = o.TdsUrl,
        about_url = o.AboutUrl,
        features = o.Features.Select(f => new Features
        {
            name = f.Name,
            is_enable = f.Enabled,
            items = f.Items.Select(i => new FeatureItems { name = i.Name, is_enable = i.Enabled }).ToList(),
        }).ToList(),
        ak = adsKey,
        ad = new AdsStatus { banner_ad = o.BannerAd, rewarded_ad = o.RewardedAd },
        ad_provider_type = o.AdProviderType,
        otp_length = otpLength,
    };

    /// <summary>
    /// Cuts client-supplied text to bound what is stored: 300 characters become the first 256, and
    /// null becomes an empty string.
    /// </summary>
    private static string Limit(string? text, int max = 256) => text is null ? "" : text.Length <= max ? text : text[..max];
}
