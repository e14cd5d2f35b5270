/*
 * Sends broken input to the server and expects a refusal in the normal error envelope instead of a
 * crash or a half-done change. The cases fall into malformed or mistyped JSON, text that cannot be
 * Unicode, phone numbers that break the rules, and bodies that are too large. Where a request
 * could have created something, the outbox and the tables are checked too. ER10400 stands for a
 * bad body, ER11003 for a sound body with a bad number.
 */
using System.Text;
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

/// <summary>Bad bodies get a 400 envelope that says what is wrong, and change nothing.</summary>
public sealed class RequestValidationTests
{
    /// <summary>
    /// The cases run from bodies that do not parse, through a wrong root value, missing members and
    /// wrong member types, to well-formed bodies that contradict the request, such as another
    /// endpoint's type, another device id or policies not accepted.
    /// </summary>
    [Theory]
    [InlineData("auth/generateOTP", "")]
    [InlineData("auth/generateOTP", "not json")]
    [InlineData("auth/generateOTP", "{\"mobile\":\"9876543210\",")]
    [InlineData("auth/generateOTP", "[]")]
    [InlineData("auth/generateOTP", "\"9876543210\"")]
    [InlineData("auth/generateOTP", "{}")]
    [InlineData("auth/generateOTP", """{"mobile":9876543210,"policies_accepted":true}""")]
    [InlineData("auth/generateOTP", """{"mobile":"9876543210","policies_accepted":"yes"}""")]
    [InlineData("auth/generateOTP", """{"mobile":"9876543210"}""")]
    [InlineData("auth/generateOTP", """{"type":"auth/login","mobile":"9876543210","policies_accepted":true}""")]
    [InlineData("auth/generateOTP", """{"mobile":"9876543210","policies_accepted":false}""")]
    [InlineData("auth/generateOTP", """{"mobile":{"a":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]},"policies_accepted":true}""")]
    [InlineData("auth/login", """{"mobile":"9876543210"}""")]
    [InlineData("auth/login", """{"otp":1234,"mobile":"9876543210"}""")]
    [InlineData("auth/login", """{"otp":"1234","mobile":null}""")]
    [InlineData("splash", "{}")]
    [InlineData("splash", """{"type":"splash","app_version":1}""")]
    [InlineData("splash", """{"type":"splash","app_version":"1.0","mobile_specs":"phone"}""")]
    [InlineData("splash", """{"type":"splash","app_version":"1.0","mobile_specs":{"os_version":7}}""")]
    [InlineData("splash", """{"type":"splash","app_version":"1.0","device_id":"someone-else"}""")]
    [InlineData("splash", """{"type":"error","app_version":"1.0"}""")]
    public async Task MalformedBodiesAreRefusedWithA400Envelope(string path, string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var reply = await s.PostAsync(path, body);
        reply.AssertError(400, "error", "ER10400");
        Assert.Equal(0, s.OutboxCount());
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // Counts cannot be negative, so a sum of zero means that all three tables are empty.
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>("SELECT (SELECT COUNT(*) FROM users) + (SELECT COUNT(*) FROM otps) + (SELECT COUNT(*) FROM devices)"));
    }

    /// <summary>Text that is not Unicode: a lone surrogate escaped in JSON, and bytes that are not UTF-8.</summary>
    public static TheoryData<string, byte[]> NotUnicode()
    {
        var data = new TheoryData<string, byte[]>();
        // Joins bytes rather than strings: encoding a string as UTF-8 replaces invalid text, so
        // the broken sequence has to be inserted after encoding.
        byte[] Body(string before, byte[] middle, string after) => [.. Encoding.UTF8.GetBytes(before), .. middle, .. Encoding.UTF8.GetBytes(after)];
        foreach (var (path, member) in new[] { ("auth/login", "otp"), ("splash", "app_version"), ("user/firebase-registration-key", "firebase_registration_key") })
        {
            // Login also gets a valid mobile, so that the broken otp is what remains to be
            // refused.
            var prefix = path == "auth/login" ? "{\"mobile\":\"9876543210\",\"" : "{\"";
            data.Add(path, Body(prefix + member + "\":\"", Encoding.UTF8.GetBytes("\\ud800"), "\"}"));
            // These two bytes cannot occur anywhere in UTF-8.
            data.Add(path, Body(prefix + member + "\":\"a", [0xff, 0xfe], "\"}"));
            // A surrogate written as three bytes, a pattern that UTF-8 forbids although it looks
            // like an ordinary sequence.
            data.Add(path, Body(prefix + member + "\":\"", [0xed, 0xa0, 0x80], "\"}"));
        }
        data.Add("auth/generateOTP", Body("{\"type\":\"", Encoding.UTF8.GetBytes("\\udfff"), "\",\"mobile\":\"9876543210\",\"policies_accepted\":true}"));
        // A lone surrogate in a name, even in a member nobody reads, breaks the lookup of the members beside it.
        data.Add("auth/login", Body("{\"", Encoding.UTF8.GetBytes("\\ud800"), "\":1,\"otp\":\"1234\",\"mobile\":\"9876543210\"}"));
        // The broken name sits inside a nested object, so checking just the top-level names would
        // miss it.
        data.Add("user/support/ticket", Body("{\"description\":\"help\",\"x\":{\"", Encoding.UTF8.GetBytes("\\udc00"), "\":[\"\"]}}"));
        return data;
    }

    [Theory]
    [MemberData(nameof(NotUnicode))]
    public async Task TextThatIsNotUnicodeIsABadRequest(string path, byte[] body)
    {
        await using var s = await ServerFixture.StartAsync();
        // The user/ paths need a signed-in player; with a token the refusal is about the body and
        // not about the missing sign-in.
        var token = path.StartsWith("user/") ? (await s.SignInAsync()).access_token : null;
        // Built by hand because the fixture's PostAsync takes its body as a string, which could
        // not carry the invalid bytes. The headers therefore have to be set here as well.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Headers.Add("Device-ID", ServerFixture.Device);
        request.Headers.Add("X-API-KEY", s.Server.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        if (token is not null)
            request.Headers.Add("Authorization", token);
        using var response = await s.Http.SendAsync(request);
        new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync()).AssertError(400, "error", "ER10400");
    }

    [Theory]
    [InlineData("98765")]
    [InlineData("98765432101")]
    [InlineData("5876543210")]
    [InlineData("98765x3210")]
    [InlineData("٩٨٧٦٥٤٣٢١٠")]
    [InlineData("'; DROP TABLE users; --")]
    public async Task InvalidNumbersAreRefused(string mobile)
    {
        await using var s = await ServerFixture.StartAsync();
        // The JSON is sound, so the number itself is judged: too short, too long, a first digit of
        // 5, a letter, non-ASCII digits and SQL text. Both requesting a code and logging in must
        // refuse it.
        var json = System.Text.Json.JsonSerializer.Serialize(new { type = "auth/generateOTP", mobile, policies_accepted = true });
        (await s.PostAsync("auth/generateOTP", json)).AssertError(400, "error", "ER11003");
        (await s.PostAsync("auth/login", System.Text.Json.JsonSerializer.Serialize(new { type = "auth/login", otp = "1234", mobile }))).AssertError(400, "error", "ER11003");
        // No code went out for any of these numbers.
        Assert.Equal(0, s.OutboxCount());
    }

    [Fact]
    public async Task NumbersAreTrimmedAndOversizedBodiesRefused()
    {
        // Spaces around a number are tolerated, while a body of just over 70,000 characters is
        // refused.
        await using var s = await ServerFixture.StartAsync();
        (await s.RequestOtpAsync(" 9876543210 ")).AssertType("generateOTP");
        (await s.PostAsync("auth/generateOTP", "{\"pad\":\"" + new string('a', 70_000) + "\"}")).AssertError(400, "error", "ER10400");

        // For a signed-in player an empty object is still a bad body; the same call with all three
        // members filled in passes.
        var login = await s.SignInAsync();
        (await s.PostAsync("user/firebase-registration-key", "{}", login.access_token)).AssertError(400, "error", "ER10400");
        (await s.PostAsync("user/firebase-registration-key",
            """{"firebase_registration_key":"push-1","last_updated_device_id":"device-1","last_updated_app_version":"1.0"}""",
            login.access_token)).AssertType("updateRegKey");
    }
}
