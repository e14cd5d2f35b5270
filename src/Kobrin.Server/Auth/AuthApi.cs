/*
 * Wires sign-in into the server and turns its HTTP calls into calls on OtpLogin and AccessTokens.
 * AddAuth registers the options, the rate-limit policies and the services; MapAuthApi then maps
 * four routes under "auth" whose handlers receive those services by injection. The two OTP
 * handlers read a JSON body, check it, normalise the number and only then call OtpLogin. Refresh
 * and logout take no body and work from the bearer token alone. Handlers hold no state, and both
 * success and refusal leave through Envelope.
 */
using Kobrin.Protocol;
using Kobrin.Protocol.Session;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Auth;

/// <summary>OTP request, OTP login, access-token refresh and logout.</summary>
public static class AuthApi
{
    public static WebApplicationBuilder AddAuth(this WebApplicationBuilder builder)
    {
        // ValidateOnStart makes a bad setting stop the server at startup instead of failing the
        // first request that reads it. An OtpKey of 1 to 15 characters is refused with either
        // database; an empty one passes only without PostgreSQL.
        builder.Services.AddOptions<AuthOptions>().BindConfiguration(AuthOptions.Section)
            .Validate(o => o.AccessTokenLifetime > TimeSpan.Zero && o.OtpLifetime > TimeSpan.Zero && o.OtpMaxAttempts > 0,
                "Kobrin:Auth lifetimes and limits must be positive.")
            .Validate(o => o.OtpLength is >= 4 and <= 8, "Kobrin:Auth:OtpLength must be 4 to 8 digits.")
            .Validate<IOptions<DatabaseOptions>>((o, database) => o.OtpKey.Length >= 16 || (o.OtpKey.Length == 0 && !database.Value.IsPostgres),
                "Kobrin:Auth:OtpKey must be at least 16 characters, and is required with PostgreSQL.")
            .ValidateOnStart();
        builder.Services.AddOtpRateLimits();
        builder.Services.AddSingleton<OtpSecret>();
        builder.Services.AddSingleton<AccessTokens>();
        builder.Services.AddSingleton<OtpLogin>();
        builder.Services.AddSingleton<CredentialSweeper>();
        // Resolves the singleton registered above, so the host runs the same sweeper instance that
        // other code gets by injection; registering the type directly would create a second one.
        builder.Services.AddHostedService(services => services.GetRequiredService<CredentialSweeper>());
        return builder;
    }

    public static RouteGroupBuilder MapAuthApi(this RouteGroupBuilder api)
    {
        var auth = api.MapGroup("auth").RequireClientHeaders();
        // The policy names here must be ones that AddOtpRateLimits registers, since the rate
        // limiter looks them up by name.
        auth.MapPost("generateOTP", GenerateOtp).RequireRateLimiting(OtpRateLimits.Requests)
            .Accepts<GenerateOTPRequest>("application/json").Produces<GenerateOTPResponse>();
        auth.MapPost("login", Login).RequireRateLimiting(OtpRateLimits.Logins)
            .Accepts<ValidateOTPRequest>("application/json").Produces<ValidateOTPResponse>();
        auth.MapGet("refreshToken", Refresh).Produces<RefreshTokenResponse>();
        auth.MapPost("logout", LogOut).Produces<LogoutResponse>();
        return api;
    }

    private static async Task<IResult> GenerateOtp(HttpContext http, OtpLogin otp)
    {
        // Problems with the body gather in body.Error, so the values read below may be used only
        // after the check that it is null.
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType("auth/generateOTP");
        var typed = body.String("mobile");
        var accepted = body.Bool("policies_accepted");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // Surrounding spaces are dropped, but the rest must be exactly ten digits starting with 6
        // to 9: " 9876543210 " passes, while "+919876543210" gives null.
        var mobile = MobileNumber.Normalise(typed);
        if (mobile is null)
            return Envelope.Fail(Errors.InvalidMobile);
        if (!accepted)
            return Envelope.Fail(Errors.BadRequest("Please accept the terms and confirm your age."));
        // A null error also covers a repeat within the resend interval, so "OTP sent" may refer to
        // the code that went out earlier.
        var error = await otp.RequestAsync(mobile, RequestChecks.DeviceId(http), http.RequestAborted);
        return error is not null
            ? Envelope.Fail(error)
            : Envelope.Reply(new GenerateOTPResponse { type = "generateOTP", data = new GenerateOTPResponseData { message = "OTP sent" } });
    }

    private static async Task<IResult> Login(HttpContext http, OtpLogin otp)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType("auth/login");
        var code = body.String("otp");
        var typed = body.String("mobile");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        var mobile = MobileNumber.Normalise(typed);
        if (mobile is null)
            return Envelope.Fail(Errors.InvalidMobile);
        // Trimming matters because VerifyAsync counts a code of the wrong length as a failed try,
        // so a pasted trailing space would cost the user an attempt.
        var (login, error) = await otp.VerifyAsync(mobile, code!.Trim(), RequestChecks.DeviceId(http), http.RequestAborted);
        // VerifyAsync sets exactly one of the two values, which is why the error can be used
        // without a null check.
        if (login is null)
            return Envelope.Fail(error!);
        // The reply carries user_id as an int while accounts use long; the checked cast throws
        // above 2,147,483,647 instead of wrapping round to a different id.
        return Envelope.Reply(new ValidateOTPResponse
        {
            type = "validateOTP",
            data = new ValidateOTPResponseData
            {
                message = "Login successful",
                user_status = login.SignedUp ? "SIGNED_UP" : "LOGGED_IN",
                access_token = login.AccessToken,
                refresh_token = login.RefreshToken,
                user_id = checked((int)login.UserId),
            },
        });
    }

    private static async Task<IResult> Refresh(HttpContext http, AccessTokens tokens)
    {
        var (refreshed, error) = await tokens.RefreshAsync(RequestChecks.BearerToken(http.Request), http.RequestAborted);
        return refreshed is null
            ? Envelope.Fail(error!)
            : Envelope.Reply(new RefreshTokenResponse
            {
                type = "refreshToken",
                data = new RefreshTokenResponseData { access_token = refreshed.AccessToken, refresh_token = refreshed.RefreshToken },
            });
    }

    // Any later use of the ended tokens answers as an unknown token, so a second logout does too.
    private static async Task<IResult> LogOut(HttpContext http, AccessTokens tokens) =>
        await tokens.LogOutAsync(RequestChecks.BearerToken(http.Request), http.RequestAborted)
            ? Envelope.Reply(new LogoutResponse { type = Constants.LOGOUT_RESPONSE, data = new LogoutResponseData { message = "Logged out" } })
            : Envelope.Fail(Errors.Unauthorized);
}
