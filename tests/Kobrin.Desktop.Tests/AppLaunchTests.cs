/*
 * Checks how the desktop program finds its server: the socket address worked out from the REST
 * base, and the flags that set both by hand.
 */
namespace Kobrin.Desktop.Tests;

public class AppLaunchTests
{
    /// <summary>
    /// https gives wss and http gives ws, and the port is kept. A path before /backbone/api/v1/
    /// survives, as /kobrin does; a base without that ending falls back to /game/ws at the root,
    /// and text that is no URL gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/backbone/api/v1/", "wss://api.example.test/game/ws")]
    [InlineData("http://127.0.0.1:5000/backbone/api/v1/", "ws://127.0.0.1:5000/game/ws")]
    [InlineData("https://api.example.test/kobrin/backbone/api/v1/", "wss://api.example.test/kobrin/game/ws")]
    [InlineData("https://api.example.test/other/", "wss://api.example.test/game/ws")]
    [InlineData("not a url", "")]
    public void The_socket_is_derived_from_the_rest_base(string rest, string socket) =>
        Assert.Equal(socket, AppLaunch.SocketFor(rest));

    [Fact]
    public void Server_socket_and_showcase_flags_are_read()
    {
        var options = DesktopOptions.Parse(["--server", "https://api.example.test/backbone/api/v1/", "--socket", "wss://s.example.test/game/ws", "--showcase"], out var error);
        Assert.Null(error);
        Assert.Equal("https://api.example.test/backbone/api/v1/", options!.ServerUrl);
        Assert.Equal("wss://s.example.test/game/ws", options.SocketUrl);
        Assert.True(options.Showcase);
    }
}
