/*
 * Checks which server addresses the settings accept: encrypted schemes for remote hosts, clear
 * text only for loopback ones. Validate is silent on success and throws an ArgumentException that
 * names the offending setting.
 */
using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Tests.Session;

public class SettingsTests
{
    [Theory]
    [InlineData("https://api.example.test/backbone/api/v1/", "wss://api.example.test/game/ws", null)]
    [InlineData("http://127.0.0.1:5000/backbone/api/v1/", "ws://127.0.0.1:5000/game/ws", null)]
    [InlineData("http://localhost:5000/backbone/api/v1/", "ws://[::1]:5000/game/ws", null)]
    [InlineData("http://api.example.test/backbone/api/v1/", "wss://api.example.test/game/ws", "RestBaseUrl must use https")]
    [InlineData("https://api.example.test/backbone/api/v1/", "ws://api.example.test/game/ws", "SocketUrl must use wss")]
    [InlineData("https://api.example.test/backbone/api/v1/", "https://api.example.test/game/ws", "SocketUrl must use wss")]
    [InlineData("https://api.example.test/backbone/api/v1", "wss://api.example.test/game/ws", "must end with '/'")]
    [InlineData("", "wss://api.example.test/game/ws", "RestBaseUrl is not an absolute URL")]
    [InlineData("ftp://api.example.test/", "wss://api.example.test/game/ws", "RestBaseUrl must use https")]
    public void Clear_text_is_accepted_only_for_this_machine(string rest, string socket, string? error)
    {
        var settings = new ServerSettings { RestBaseUrl = rest, SocketUrl = socket };
        if (error is null)
        {
            settings.Validate();
        }
        else
        {
            var e = Assert.Throws<ArgumentException>(settings.Validate);
            // Only a fragment is compared, so the rest of the message may change freely.
            Assert.Contains(error, e.Message);
        }
    }

    [Fact]
    public void Health_url_follows_the_rest_base_unless_set()
    {
        var settings = new ServerSettings { RestBaseUrl = "https://h.test/backbone/api/v1/" };
        // With HealthUrl unset, the address is the REST base followed by "splash/health/".
        Assert.Equal("https://h.test/backbone/api/v1/splash/health/", settings.EffectiveHealthUrl);
        settings.HealthUrl = "http://other.test/health";
        // A valid socket URL is filled in so that the health URL is the only setting left for
        // Validate to reject.
        settings.SocketUrl = "wss://h.test/game/ws";
        Assert.Contains("HealthUrl must use https", Assert.Throws<ArgumentException>(settings.Validate).Message);
    }
}
