/*
 * Tests the autoplay bot at three levels: parsing its flags, playing inside the real desktop
 * program under a virtual display, and playing in-process against a real server with a headless
 * host and a fake clock. The two full games first cut the templates' move count in the server's
 * database so that a game ends soon. Success is then read from the output and stored selections,
 * or from the bot's own score.
 */
using System.Diagnostics;
using Kobrin.Client;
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
    /// <summary>
    /// The bot takes its own flags and hands the others on in order. --screenshot belongs to it
    /// only beside --autoplay; without that flag, the fourth row passes it through with its value.
    /// --dev-settings is removed although it sets none of the checked values.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, null, 0, new string[0])]
    [InlineData(new[] { "--autoplay", "--screenshot", "r.png", "--exit-after", "9" }, true, "r.png", 0, new[] { "--exit-after", "9" })]
    [InlineData(new[] { "--autoplay-pace", "1.5", "--autoplay", "--headless" }, true, null, 1.5, new[] { "--headless" })]
    [InlineData(new[] { "--screenshot", "s.png", "--after", "2" }, false, null, 0, new[] { "--screenshot", "s.png", "--after", "2" })]
    [InlineData(new[] { "--dev-settings", "--headless" }, false, null, 0, new[] { "--headless" })]
    public void The_bot_takes_its_flags_and_leaves_the_rest(string[] args, bool autoplay, string? screenshot, double pace, string[] rest)
    {
        var flags = AutoplayFlags.Take(args, out var left, out var error);

        Assert.Null(error);
        Assert.Equal((autoplay, screenshot, pace), (flags!.Autoplay, flags.ScreenshotPath, flags.Pace));
        Assert.Equal(rest, left);
    }

    /// <summary>
    /// The first argument is the flag the error must name. The rows cover a missing value, a
    /// screenshot without a window, a pace that is no number or is negative, a mobile number that
    /// is too short or holds a letter, and bot flags given without --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "--autoplay", "--screenshot")]
    [InlineData("--screenshot", "--autoplay", "--headless", "--screenshot", "r.png")]
    [InlineData("--autoplay-pace", "--autoplay", "--autoplay-pace", "soon")]
    [InlineData("--autoplay-pace", "--autoplay", "--autoplay-pace", "-1")]
    [InlineData("--autoplay-pace", "--autoplay-pace", "2")]
    [InlineData("--autoplay-mobile", "--autoplay", "--autoplay-mobile", "12345")]
    [InlineData("--autoplay-mobile", "--autoplay", "--autoplay-mobile", "90000000a1")]
    [InlineData("--autoplay-mobile", "--autoplay-mobile", "9000000002")]
    public void Bot_flags_without_their_value_a_window_or_the_bot_are_refused(string named, params string[] args)
    {
        Assert.Null(AutoplayFlags.Take(args, out _, out var error));
        Assert.Contains(named, error);
    }

    /// <summary>
    /// Without the flag the number falls back to the constant Autoplay.Mobile.
    /// </summary>
    [Fact]
    public void The_bot_signs_in_as_the_number_given() =>
        Assert.Equal(("9000000002", Autoplay.Mobile), (AutoplayFlags.Take(["--autoplay", "--autoplay-mobile", "9000000002"], out _, out _)!.Mobile,
            AutoplayFlags.Take(["--autoplay"], out _, out _)!.Mobile));

    [XvfbFact]
    public async Task The_paced_bot_plays_a_short_game_in_the_window_with_every_move_used()
    {
        var dir = Directory.CreateTempSubdirectory("kobrin-paced-");
        try
        {
            // The program's own server folder, made beforehand with short games.
            await using (var server = await KobrinServer.StartAsync(new KobrinServerOptions { DataDir = Path.Combine(dir.FullName, "server") }))
                await ShortenTemplatesAsync(server, moves: 6);

            // The server above is disposed before this line, so the program opens the data folder
            // on its own and finds the templates already at 6 moves. The time limit covers the
            // whole run at the slowed pace.
            var (exit, output) = XvfbRun.Desktop(TimeSpan.FromSeconds(150),
                "--autoplay", "--autoplay-pace", "1.5", "--data-dir", dir.FullName);

            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            Assert.Contains("autoplay: result score", output);
            // The folder is opened again only after the program has exited, to read what it
            // stored.
            await using var again = await KobrinServer.StartAsync(new KobrinServerOptions { DataDir = Path.Combine(dir.FullName, "server") });
            await using var connection = await again.Services.GetRequiredService<Kobrin.Server.Storage.Database>().OpenAsync();
            using var command = connection.CreateCommand();
            // Selections may be in the main table or still in the journal, so both are counted,
            // and UNION ALL keeps equal idx values from merging. COALESCE turns the NULL that SUM
            // gives over no rows into 0.
            command.CommandText = """
                SELECT COUNT(*), COALESCE(SUM(CASE WHEN idx = 0 THEN 1 ELSE 0 END), 0)
                FROM (SELECT idx FROM game_selections UNION ALL SELECT idx FROM game_selection_journal) AS stored
                """;
            using var reader = await command.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            // Six stored rows match the six moves, and none of them may have idx 0.
            Assert.Equal((6L, 0L), (reader.GetInt64(0), reader.GetInt64(1)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task The_bot_signs_in_enters_a_tournament_and_plays_to_the_result()
    {
        // The server and the host share this clock, so time limits on both sides advance together.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-autoplay-" + Guid.NewGuid().ToString("N"));
        var options = new KobrinServerOptions { DataDir = Path.Combine(dir, "server"), Clock = clock };
        await using var server = await KobrinServer.StartAsync(options);
        await ShortenTemplatesAsync(server, moves: 3);
        var host = new HeadlessHost(clock);
        using var pending = new PendingRequests();
        // Holds the fake clock while a request is pending; otherwise simulated time could run far
        // ahead of a reply that needs real time to arrive.
        host.HoldClock = () => pending.Busy(host);
        // The client is pointed at the outbox file in the server's own data folder. The HttpClient
        // leaves its handler alone because pending has its own using.
        using var app = KobrinClient.Create(host, new KobrinAppOptions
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

        // The limit is in real time, since the fake clock would not end a game that hangs.
        var watch = Stopwatch.StartNew();
        while (!bot.Finished && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Input is fed before the frame that should act on it. The short sleep then leaves
            // real time for the server and network work.
            bot.Feed(host.Input);
            host.Frame();
            Thread.Sleep(1);
        }

        Assert.Null(bot.Failure);
        // Also catches a run that hit the 30 seconds without reporting a failure, because it has
        // no score.
        Assert.NotNull(bot.Score);
        if (host.Scenes.Active is { } scene)
        {
            scene.OnUnload();
            scene.Destroy();
        }
        // The server is still running until the method returns and may hold files open, so a
        // failed delete is ignored.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Updates all templates, whichever tournament the bot enters. The count is an int formatted
    /// with the invariant culture, so only a plain number is joined to the SQL.
    /// </summary>
    private static async Task ShortenTemplatesAsync(RunningServer server, int moves)
    {
        await using var connection = await server.Services.GetRequiredService<Kobrin.Server.Storage.Database>().OpenAsync();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE templates SET total_no_of_moves = " + moves.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await command.ExecuteNonQueryAsync();
    }
}
