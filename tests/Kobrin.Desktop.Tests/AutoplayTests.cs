using System.Diagnostics;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.EndToEnd.Tests;
using Kobrin.Engine.Headless;
using Kobrin.Server.Hosting;
using Kobrin.Server.Sms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.Desktop.Tests;

public sealed class AutoplayTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, null, new string[0])]
    [InlineData(new[] { "--autoplay", "--screenshot", "r.png", "--exit-after", "9" }, true, "r.png", new[] { "--exit-after", "9" })]
    [InlineData(new[] { "--screenshot", "s.png", "--after", "2" }, false, null, new[] { "--screenshot", "s.png", "--after", "2" })]
    [InlineData(new[] { "--dev-settings", "--headless" }, false, null, new[] { "--headless" })]
    public void The_bot_takes_its_flags_and_leaves_the_rest(string[] args, bool autoplay, string? screenshot, string[] rest)
    {
        var flags = AutoplayFlags.Take(args, out var left, out var error);

        Assert.Null(error);
        Assert.Equal((autoplay, screenshot), (flags!.Autoplay, flags.ScreenshotPath));
        Assert.Equal(rest, left);
    }

    [Theory]
    [InlineData("--autoplay", "--screenshot")]
    [InlineData("--autoplay", "--headless", "--screenshot", "r.png")]
    public void A_bot_screenshot_without_a_file_or_a_window_is_refused(params string[] args)
    {
        Assert.Null(AutoplayFlags.Take(args, out _, out var error));
        Assert.Contains("--screenshot", error);
    }

    [Fact]
    public async Task The_bot_signs_in_enters_a_tournament_and_plays_to_the_result()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-autoplay-" + Guid.NewGuid().ToString("N"));
        var options = new KobrinServerOptions { DataDir = Path.Combine(dir, "server"), Clock = clock };
        await using var server = await KobrinServer.StartAsync(options);
        await ShortenTemplatesAsync(server);
        var host = new HeadlessHost(clock);
        using var pending = new PendingRequests();
        host.HoldClock = () => pending.Busy(host);
        using var app = new KobrinApp(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = server.BaseUrl.AbsoluteUri, SocketUrl = server.SocketUrl.AbsoluteUri, ApiKey = server.ApiKey },
            DataDir = Path.Combine(dir, "client"),
            SmsOutboxPath = Path.Combine(server.DataDir, SmsOutbox.FileName),
            Data = new GameData(),
            Http = new HttpClient(pending, disposeHandler: false),
        });
        app.Start();
        var bot = new Autoplay(app);
        bot.Start();

        var watch = Stopwatch.StartNew();
        while (!bot.Finished && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            bot.Feed(host.Input);
            host.Frame();
            Thread.Sleep(1);
        }

        Assert.Null(bot.Failure);
        Assert.NotNull(bot.Score);
        app.Session.Unregister();
        if (host.Scenes.Active is { } scene)
        {
            scene.OnUnload();
            scene.Destroy();
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static async Task ShortenTemplatesAsync(RunningServer server)
    {
        await using var connection = await server.Services.GetRequiredService<Kobrin.Server.Storage.Database>().OpenAsync();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE templates SET total_no_of_moves = 3";
        await command.ExecuteNonQueryAsync();
    }
}
