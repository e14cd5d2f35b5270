/*
 * Connects the identity checks to the web application. AddKyc registers the settings, the provider
 * and KycVerification; MapKycApi puts three POST routes under user/kyc. Each handler reads the
 * JSON body, stops if the body carries an error, and passes the fields to KycVerification for the
 * current user. An ApiError that comes back becomes a failure envelope, and null becomes a typed
 * success reply. The rules themselves, such as Aadhaar before PAN, are kept in KycVerification.
 */
using Kobrin.Protocol;
using Kobrin.Protocol.Kyc;
using Kobrin.Server.Http;
using Kobrin.Protocol.Requests;

namespace Kobrin.Server.Compliance.Kyc;

/// <summary>The player's identity checks: Aadhaar by OTP, then PAN.</summary>
public static class KycApi
{
    public static WebApplicationBuilder AddKyc(this WebApplicationBuilder builder)
    {
        // ValidateOnStart makes a bad setting stop the server at startup instead of failing the
        // first KYC request. Provider is only checked here and does not choose the class
        // registered below, so adding another provider means changing both places.
        builder.Services.AddOptions<KycOptions>().BindConfiguration(KycOptions.Section)
            .Validate(o => string.Equals(o.Provider, "sandbox", StringComparison.OrdinalIgnoreCase),
                "Kobrin:Kyc:Provider must be 'sandbox' (the only identity service of this server).")
            .Validate(o => o.OtpMaxAttempts > 0 && o.OtpLifetime > TimeSpan.Zero, "Kobrin:Kyc OTP limits must be positive.")
            .ValidateOnStart();
        // One instance of each serves concurrent requests, so neither class may keep a player's
        // state in its fields.
        builder.Services.AddSingleton<IKycProvider, SandboxKycProvider>();
        builder.Services.AddSingleton<KycVerification>();
        return builder;
    }

    public static RouteGroupBuilder MapKycApi(this RouteGroupBuilder api)
    {
        // The handlers call CurrentUser(), so they depend on the RequireUser set here for the
        // whole group.
        var kyc = api.MapGroup("user/kyc").RequireClientHeaders().RequireUser();
        kyc.MapPost("aadhaar/generateOTP", GenerateOtp).Accepts<AadharOTPRequest>("application/json").Produces<KycAaadharResponse>();
        kyc.MapPost("aadhaar/validateOTP", ValidateOtp).Accepts<ValidateAadharOTPRequest>("application/json").Produces<KycAaadharValideOTPResponse>();
        kyc.MapPost("pan/validateDetails", ValidatePan).Accepts<PANSubmitRequest>("application/json").Produces<KycPANResponse>();
        return api;
    }

    private static async Task<IResult> GenerateOtp(HttpContext http, KycVerification kyc)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType(Constants.KYC_GENERATE_AADHAR);
        var number = body.String("aadhaar_number");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // Exactly one of the two is null: a refusal carries no reference, and a success has the
        // reference the app must send back with the OTP.
        var (reference, error) = await kyc.RequestAadhaarOtpAsync(http.CurrentUser().UserId, number, http.RequestAborted);
        if (error is not null)
            return Envelope.Fail(error);
        return Envelope.Reply(new KycAaadharResponse
        {
            type = Constants.KYC_GENERATE_AADHAR,
            data = new AadhaarOTPData { message = "OTP sent to the mobile number linked to your Aadhaar.", reference_number = reference },
        });
    }

    private static async Task<IResult> ValidateOtp(HttpContext http, KycVerification kyc)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType(Constants.KYC_VALIDATE_AADHAR_OTP);
        var reference = body.String("reference_number");
        var otp = body.String("otp");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // The ! marks rely on the body.Error check above having caught a missing reference or OTP.
        var error = await kyc.ValidateAadhaarOtpAsync(http.CurrentUser().UserId, reference!, otp!, http.RequestAborted);
        if (error is not null)
            return Envelope.Fail(error);
        return Envelope.Reply(new KycAaadharValideOTPResponse
        {
            type = Constants.KYC_VALIDATE_AADHAR_OTP,
            status_code = StatusCodes.Status200OK,
            data = new KycMessageData { message = "Your Aadhaar is verified." },
        });
    }

    private static async Task<IResult> ValidatePan(HttpContext http, KycVerification kyc)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        body.ExpectType(Constants.KYC_SUBMIT_PAN);
        var pan = body.String("pan_number");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        var error = await kyc.VerifyPanAsync(http.CurrentUser().UserId, pan, http.RequestAborted);
        if (error is not null)
            return Envelope.Fail(error);
        return Envelope.Reply(new KycPANResponse { type = Constants.KYC_SUBMIT_PAN, data = new KycMessageData { message = "Your PAN is verified." } });
    }
}
