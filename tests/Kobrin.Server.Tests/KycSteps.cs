/*
 * Takes a signed-in player of a ServerFixture through Aadhaar and PAN verification over the player
 * API. Aadhaar needs two requests in order: the first returns a reference number and causes an OTP
 * to be sent, and the second must carry that reference and the code found in the outbox file. The
 * Verify methods assert success, while the ones returning a Reply leave the verdict to the caller
 * and so also suit tests of refusals.
 */
using System.Text.Json;
using Kobrin.Protocol.Kyc;

namespace Kobrin.Server.Tests;

/// <summary>The KYC steps as the app sends them, with the sandbox's OTP read from the outbox.</summary>
public static class KycSteps
{
    public const string Aadhaar = "234123412346";

    /// <summary>Verifies <paramref name="aadhaar"/> for the player through the outbox.</summary>
    public static async Task VerifyAadhaarAsync(this ServerFixture s, string token, string mobile, string aadhaar = Aadhaar, string device = ServerFixture.Device)
    {
        // The mobile must be the number the OTP is sent to, or the lookup finds no message or an
        // unrelated one. The same device is used for both requests.
        var reference = await s.RequestAadhaarOtpAsync(token, aadhaar, device);
        (await s.ValidateAadhaarOtpAsync(token, reference, s.LastKycOtp(mobile), device)).AssertType("aadhaarValidateOTP");
    }

    /// <summary>A player with Aadhaar and PAN verified.</summary>
    public static async Task VerifyKycAsync(this ServerFixture s, string token, string mobile, string aadhaar = Aadhaar)
    {
        await s.VerifyAadhaarAsync(token, mobile, aadhaar);
        (await s.SubmitPanAsync(token, "ABCDE1234F")).AssertType("panValidateDetails");
    }

    /// <summary>
    /// Unwraps the reference from a successful reply; a test that expects a refusal calls
    /// GenerateAadhaarOtpAsync instead.
    /// </summary>
    public static async Task<string> RequestAadhaarOtpAsync(this ServerFixture s, string token, string aadhaar, string device = ServerFixture.Device) =>
        (await s.GenerateAadhaarOtpAsync(token, aadhaar, device)).As<KycAaadharResponse>("aadhaarGenerateOTP").data!.reference_number!;

    public static Task<Reply> GenerateAadhaarOtpAsync(this ServerFixture s, string token, string aadhaar, string device = ServerFixture.Device) =>
        s.PostAsync("user/kyc/aadhaar/generateOTP", JsonSerializer.Serialize(new { type = "aadhaarGenerateOTP", aadhaar_number = aadhaar }), token, device);

    public static Task<Reply> ValidateAadhaarOtpAsync(this ServerFixture s, string token, string reference, string otp, string device = ServerFixture.Device) =>
        s.PostAsync("user/kyc/aadhaar/validateOTP", JsonSerializer.Serialize(new { type = "aadhaarValidateOTP", reference_number = reference, otp }), token, device);

    public static Task<Reply> SubmitPanAsync(this ServerFixture s, string token, string pan) =>
        s.PostAsync("user/kyc/pan/validateDetails", JsonSerializer.Serialize(new { type = "panValidateDetails", pan_number = pan }), token);

    public static string LastKycOtp(this ServerFixture s, string mobile)
    {
        // The last message to this number wins, so call this after the request and before another
        // message goes to the same number. Last throws if there is none.
        var line = File.ReadLines(Path.Combine(s.Server.DataDir, "sms-outbox.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("to").GetString() == mobile);
        // The word boundaries accept only a run of exactly six digits, so part of a longer number
        // is not taken for the code. Without a match the result is an empty string.
        return System.Text.RegularExpressions.Regex.Match(line.GetProperty("text").GetString()!, "\\b([0-9]{6})\\b").Value;
    }
}
