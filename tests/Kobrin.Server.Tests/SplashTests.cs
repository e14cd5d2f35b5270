/*
 * Checks the splash call over HTTP: the configuration it hands out, which must be the same key on
 * a repeated call, and the minimum client version that decides between that reply and an error.
 */
using Kobrin.Protocol.Session;

namespace Kobrin.Server.Tests;

public sealed class SplashTests
{
    /// <summary>
    /// The version test swaps the text "1.2.0" for its own version, so that text must stay here and
    /// occur once.
    /// </summary>
    private const string Body = """{"type":"splash","device_id":"device-1","app_version":"1.2.0","mobile_specs":{"os_version":"Linux","os_type":"Desktop","device_name":"pc","regKey":""}}""";

    [Fact]
    public async Task SplashHandsOutTheConfigurationAndMayBeSentTwice()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:MinClientVersion"] = "1.2", ["Kobrin:Auth:OtpLength"] = "6" });
        var first = (await s.PostAsync("splash", Body)).As<SplashResponse>("splash").data!;
        var second = await s.PostAsync("splash", Body);
        second.AssertType("splash");
        Assert.Equal(first.app_config!.ak, second.As<SplashResponse>("splash").data!.app_config!.ak);
        Assert.False(string.IsNullOrEmpty(first.app_config.ak));
        Assert.True(first.app_config.ad!.rewarded_ad);
        Assert.False(string.IsNullOrEmpty(first.app_config.terms_and_condition_url));
        Assert.Equal(6, first.app_config.otp_length);
    }

    /// <summary>
    /// Versions compare part by part as numbers: 1.10.0 passes 1.2.0 because 10 exceeds 2, though
    /// it sorts lower as text. A missing last part does not make 1.2 older, and an unreadable
    /// version is refused like an old one.
    /// </summary>
    [Theory]
    [InlineData("1.1.9", true)]
    [InlineData("1.2", false)]
    [InlineData("1.10.0", false)]
    [InlineData("banana", true)]
    public async Task ClientsBelowTheMinimumVersionAreToldToUpdate(string version, bool refused)
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:MinClientVersion"] = "1.2.0" });
        var reply = await s.PostAsync("splash", Body.Replace("1.2.0", version));
        if (refused)
            reply.AssertError(400, "error", "ER11046");
        else
            reply.AssertType("splash");
    }
}
