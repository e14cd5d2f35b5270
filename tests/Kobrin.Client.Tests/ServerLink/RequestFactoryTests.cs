/*
 * Pins down the exact text RequestFactory writes for the server, from member order and nulls to
 * the closing newline. Session supplies a session with fixed values and a fixed clock, and
 * Builders maps a short name to each builder so that one theory can compare them all with literal
 * JSON. The client seed is random and is checked separately. The ad proof is taken apart step by
 * step, down to its record and its signature.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.Client.Tests.ServerLink;

public class RequestFactoryTests
{
    private const long Now = 1767268800000; // 2026-01-01 12:00:00 UTC

    /// <summary>
    /// Makes a new object on each call, so a test may change its session without touching
    /// another's; the fake clock stands still, which makes time stamps repeatable.
    /// </summary>
    private static GameData Session()
    {
        var data = new GameData
        {
            TimeSource = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(Now)),
            ACCESS_TOKEN = "tok",
            tournamentid = 7,
            templateId = 12,
            session_id = "s-1",
            AppVersion = "1.2.3",
            turnNumber = 4,
            turnSkipCount = 1,
            paymentMode = "UPI",
            ads_key = "secret-ads-key",
            Device = LinkRig.TestDevice,
        };
        // The push token is read from the stored preferences, not from a field of the session; it
        // comes out as regKey in the splash request.
        data.Prefs.SetString(StoreKeys.PushToken, "push");
        return data;
    }

    /// <summary>
    /// The second entry has a dice_number of 0 to show that zero is written out and not dropped.
    /// </summary>
    private static readonly List<DiceData> TwoDice =
    [
        new() { id = 1, index = 3, dice_number = 5, sync_time = 100 },
        new() { id = 2, index = 4, dice_number = 0, sync_time = 200 },
    ];

    /// <summary>
    /// Attributes take only constants, so the theory names a builder and looks it up here. Builders
    /// that need no session ignore the argument, which gives them all one signature.
    /// </summary>
    private static readonly Dictionary<string, Func<GameData, string>> Builders = new()
    {
        ["initGame"] = RequestFactory.CreateInitGameRequest,
        ["diceSelection"] = d => RequestFactory.CreateDiceSelectionRequest(6, 9, d),
        ["diceTrain"] = RequestFactory.CreateDiceTrainRequest,
        ["startTime"] = RequestFactory.CreateStartTimeRequest,
        ["bulk"] = d => RequestFactory.CreateBulkDiceRequest(TwoDice, d),
        ["bonus"] = RequestFactory.CreateBonusTimeRequest,
        ["score"] = d => RequestFactory.CreateSubmitGameScoreRequest(321, d),
        ["savedDice"] = _ => RequestFactory.SaveSelectedDices(TwoDice),
        ["splash"] = RequestFactory.CreateSplashRequest,
        ["generateOtp"] = _ => RequestFactory.CreateGenerateOTPRequest(" 9876543210 ", true),
        ["login"] = _ => RequestFactory.CreatValidateOTP("1234", "9876543210"),
        ["regKey"] = d => RequestFactory.CreateSubmitRegKeyRequest("push", d),
        ["aadhaar"] = _ => RequestFactory.CreateAadharOTPRequest("123412341234"),
        ["aadhaarOtp"] = _ => RequestFactory.CreateValidateAadharOTP("ref-9", "654321"),
        ["pan"] = _ => RequestFactory.CreateSubmitPANNumber("ABCDE1234F"),
        ["upi"] = _ => RequestFactory.CreateUPIAddRequest("me@bank"),
        ["bank"] = _ => RequestFactory.CreateBankAccountAddRequest("00112233", "IFSC0001"),
        ["payoutInit"] = d => RequestFactory.CreatePayoutInitRequest("150.50", d),
        ["payoutWithdraw"] = d => RequestFactory.CreatePayoutWithdrawRequest("150.50", "ref-9", d),
        ["awardCollect"] = _ => RequestFactory.CreateAwardCollectRequest(44),
        ["tdsCertificate"] = _ => RequestFactory.CreateTDSCertiDownloadRequest("2025-26", "Q1"),
    };

    /// <summary>
    /// Members without a value are written as null, not left out. The mobile number shows trimming:
    /// " 9876543210 " goes in and "9876543210" comes out.
    /// </summary>
    [Theory]
    [InlineData("initGame", """{"type":"initGameRequest","tournament_id":7,"tournament_template_id":12,"access_token":"tok","session_id":"s-1","app_version":"1.2.3","ad":null,"client_seed":"(fresh)"}""")]
    [InlineData("diceSelection", """{"type":"diceSelectionRequest","dice_number":6,"turnNumber":4,"selectedPuck":null,"access_token":"tok","tournament_id":7,"id":1,"index":9,"sync_time":1767268800000}""")]
    [InlineData("diceTrain", """{"type":"diceTrainRequest","tournament_id":7,"access_token":"tok"}""")]
    [InlineData("startTime", """{"type":"letsPlay","tournament_id":7,"start_time":1767268800000,"access_token":"tok"}""")]
    [InlineData("bulk", """{"type":"bulkDiceSelectionRequest","tournament_id":7,"access_token":"tok","dice":[{"id":1,"index":3,"dice_number":5,"sync_time":100,"status":null},{"id":2,"index":4,"dice_number":0,"sync_time":200,"status":null}]}""")]
    [InlineData("bonus", """{"type":"bonusTime","tournament_id":7,"access_token":"tok"}""")]
    [InlineData("score", """{"type":"scoreSubmission","score":321,"tournament_id":7,"access_token":"tok","session_id":"s-1","client_id":10}""")]
    [InlineData("savedDice", """{"dice":[{"id":1,"index":3,"dice_number":5,"sync_time":100,"status":null},{"id":2,"index":4,"dice_number":0,"sync_time":200,"status":null}]}""")]
    [InlineData("splash", """{"type":"splash","device_id":"dev","app_version":"1.2.3","mobile_specs":{"os_version":"Linux 6","os_type":"Desktop","device_name":"box","regKey":"push"}}""")]
    [InlineData("generateOtp", """{"type":"auth/generateOTP","mobile":"9876543210","policies_accepted":true}""")]
    [InlineData("login", """{"type":"auth/login","otp":"1234","mobile":"9876543210"}""")]
    [InlineData("regKey", """{"firebase_registration_key":"push","last_updated_device_id":"dev","last_updated_app_version":"1.2.3"}""")]
    [InlineData("aadhaar", """{"type":"aadhaarGenerateOTP","aadhaar_number":"123412341234"}""")]
    [InlineData("aadhaarOtp", """{"type":"aadhaarValidateOTP","reference_number":"ref-9","otp":"654321"}""")]
    [InlineData("pan", """{"type":"panValidateDetails","pan_number":"ABCDE1234F"}""")]
    [InlineData("upi", """{"type":null,"vpa":"me@bank"}""")]
    [InlineData("bank", """{"bank_account_number":"00112233","ifsc_code":"IFSC0001"}""")]
    [InlineData("payoutInit", """{"type":null,"payment_mode":"UPI","amount":"150.50","reference_number":null}""")]
    [InlineData("payoutWithdraw", """{"type":null,"payment_mode":"UPI","amount":"150.50","reference_number":"ref-9"}""")]
    [InlineData("awardCollect", """{"tournament_id":44}""")]
    [InlineData("tdsCertificate", """{"financial_year":"2025-26","quarter":"Q1"}""")]
    public void Builder_writes_compact_json_in_member_order_with_one_newline(string builder, string expected)
    {
        // The client seed is new in every request; its shape is the test below's.
        var text = Regex.Replace(Builders[builder](Session()), "\"client_seed\":\"[0-9a-f]{32}\"", "\"client_seed\":\"(fresh)\"");
        // The expected rows leave out the newline that ends each text, so it is added here once
        // for all of them.
        Assert.Equal(expected + "\n", text);
    }

    [Fact]
    public void Every_init_request_carries_a_client_seed_of_its_own()
    {
        // The three sessions hold equal values, so a difference between the seeds can only come
        // from the builder.
        var seeds = Enumerable.Range(0, 3)
            .Select(_ => JsonDocument.Parse(RequestFactory.CreateInitGameRequest(Session())).RootElement.GetProperty("client_seed").GetString()!)
            .ToList();

        // FairDeal supplies the rule for a valid seed; the length of 32 is checked as well, and
        // matches the pattern the theory above replaces.
        Assert.All(seeds, seed => Assert.True(FairDeal.IsValidClientSeed(seed) && seed.Length == 32, seed));
        Assert.Equal(3, seeds.Distinct().Count());
    }

    [Fact]
    public void Splash_request_sets_the_app_version_of_the_session()
    {
        var data = Session();
        // Cleared first, so the 1.2.3 found afterwards must have come from the device record
        // during the call. The returned text is dropped because only this side effect matters.
        data.AppVersion = "";
        RequestFactory.CreateSplashRequest(data);
        Assert.Equal("1.2.3", data.AppVersion);
    }

    /// <summary>
    /// The session's template is 12. "_5_12" lists it, while "_5_120" must not match merely because
    /// it begins with the same digits. In the last row the nonce belongs to template 5, so the
    /// proof carries null in its place although the ad counts as watched.
    /// </summary>
    [Theory]
    [InlineData("", false, 12)]
    [InlineData("_5_12", true, 12)]
    [InlineData("_5_120", false, 12)]
    [InlineData("_5_12", true, 5)]
    public void Ad_proof_decodes_back_to_its_record_and_verifies_under_the_key(string watched, bool watchAd, int nonceTemplate)
    {
        var data = Session();
        data.isTemplateAdContains = true;
        data.Prefs.SetString(StoreKeys.Adwatched, watched);
        // Only the nonce the server handed out for this template goes into its proof.
        (data.ad_nonce, data.ad_nonce_template) = ("n-1", nonceTemplate);
        // The quotes are escaped because the record is itself stored as a JSON string.
        var nonce = nonceTemplate == 12 ? "\\\"n-1\\\"" : "null";

        var init = JsonDocument.Parse(RequestFactory.CreateInitGameRequest(data));
        var proof = init.RootElement.GetProperty("ad").GetString()!;

        // Base64 has no exclamation mark, so the first one must be the divider between record and
        // signature.
        var bang = proof.IndexOf('!');
        var b = proof[..bang];
        // Decoding gives a quoted JSON string holding the record's JSON, not the bare object,
        // which is why the expected text starts with a quote.
        var asJsonString = Encoding.UTF8.GetString(Convert.FromBase64String(b));
        Assert.Equal(
            "\"{\\\"type\\\":null,\\\"watch_ad\\\":" + (watchAd ? "true" : "false") + ",\\\"watch_ad_callback_time\\\":\\\"1767268800000\\\",\\\"template_id\\\":\\\"12\\\",\\\"nonce\\\":" + nonce + "}\"",
            asJsonString);
        // The signature covers the Base64 text as sent, not the decoded record, so a change to the
        // encoding alone would break it.
        var digest = HMACSHA256.HashData(Encoding.UTF8.GetBytes("secret-ads-key"), Encoding.UTF8.GetBytes(b));
        Assert.Equal(Convert.ToBase64String(digest), proof[(bang + 1)..]);
        // Building the proof again gives the same text only because the clock stands still; the
        // callback time is part of the record.
        Assert.Equal(proof, RequestFactory.CreateAdsEncodedRequest(data));
    }

    [Fact]
    public void Base64_proof_travels_unescaped_inside_the_init_request()
    {
        var data = Session();
        data.isTemplateAdContains = true;
        var text = RequestFactory.CreateInitGameRequest(data);
        // The default encoder of System.Text.Json writes a plus sign as this escape, and Base64
        // text can contain plus signs.
        Assert.DoesNotContain("\\u002B", text);
        // Looks for the proof character for character in the raw text, so any other escape would
        // be caught too.
        Assert.Contains("\"ad\":\"" + RequestFactory.CreateAdsEncodedRequest(data) + "\"", text);
    }

    [Fact]
    public void Texts_hold_no_line_break_but_the_last()
    {
        var data = Session();
        // A raw line break in a value must come out escaped inside the JSON, since the only real
        // one allowed is the newline at the end.
        data.ACCESS_TOKEN = "line\nbreak";
        foreach (var build in Builders.Values)
        {
            var text = build(data);
            Assert.EndsWith("\n", text);
            // Cuts off the final newline before searching the rest.
            Assert.DoesNotContain('\n', text[..^1]);
        }
    }
}
