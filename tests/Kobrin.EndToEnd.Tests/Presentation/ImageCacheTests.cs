/*
 * Runs the picture cache against a real local server and checks what it requests, what it leaves
 * on disk and what its callback gets. The constructor chains the HTTP handlers and ties the fake
 * clock to outstanding replies. A test that needs the server calls StartAsync for the picture
 * address, then Show drives one request until its callback. Tests count requests through the
 * shared recorder and look for files below the shared cache root. DisposeAsync stops the server
 * before the folder that holds both server and client data is deleted.
 */
using System.Buffers.Binary;
using Kobrin.Client.Platform;
using Kobrin.Client.Presentation;
using Kobrin.EndToEnd.Tests.AppFlow;
using Kobrin.Engine.Headless;
using Kobrin.Server.Hosting;
using Kobrin.Testing;

namespace Kobrin.EndToEnd.Tests.Presentation;

/// <summary>The picture cache against the server's own picture route, on a fake clock that waits for replies.</summary>
public sealed class ImageCacheTests : IAsyncDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("kobrin-pictures-").FullName;
    private readonly string cacheRoot;
    private readonly PendingRequests pending = new();
    private readonly RecordingHandler recorder;
    private readonly HttpClient http;
    private readonly HeadlessHost host = new();
    private readonly GameLog log = new();
    private RunningServer? server;

    public ImageCacheTests()
    {
        // The cache lives under "client" and the server under "server" in the same temporary
        // folder, so one delete cleans up both.
        cacheRoot = Path.Combine(dataDir, "client", ImageCacheData.RootFolderName);
        recorder = new RecordingHandler(pending);
        http = new HttpClient(recorder);
        // Frames pumped while a real reply is on its way must not use up fake seconds.
        host.HoldClock = () => pending.Any;
    }

    private async Task<string> StartAsync()
    {
        var options = new KobrinServerOptions { DataDir = Path.Combine(dataDir, "server") };
        // The database settings have to be in the options before the server starts with them.
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        server = await KobrinServer.StartAsync(options);
        return server.BaseUrl + "creatives/images/";
    }

    /// <summary>
    /// A new instance shares only the host, the HTTP client, the log and the folder on disk with
    /// earlier ones, so a hit must come from the file.
    /// </summary>
    private ImageCacheData NewCache() => new(host, http, cacheRoot, log);

    /// <summary>Shows the picture and runs frames (the clock moving) until the callback came; returns what it got.</summary>
    private string? Show(ImageCacheData cache, string url, string folder)
    {
        // A separate flag is needed because null is a valid result: it stands for the default
        // picture.
        var done = false;
        string? texture = null;
        cache.Show(url, folder, t => (done, texture) = (true, t));
        // Four downloads of a large picture on a busy machine may take a while of real time.
        host.PumpUntil(() => done, realSeconds: 60, frameTime: 0.25);
        return texture;
    }

    [Fact]
    public async Task A_picture_is_downloaded_once_then_read_from_its_file_and_a_changed_address_is_a_new_picture()
    {
        var url = await StartAsync() + "sticker_cash.png?v=1";
        var first = Show(NewCache(), url, "Sticker_0");
        Assert.Equal(ImageCacheData.TextureName(url), first);
        // Another instance works out the path, so it has to follow from the folder and address
        // alone.
        var file = NewCache().CachePath("Sticker_0", url)!;
        Assert.True(File.Exists(file));
        Assert.StartsWith(cacheRoot + Path.DirectorySeparatorChar, file);
        Assert.Single(recorder.Sent);

        // The next run of the program: a fresh service, the same folder.
        var second = NewCache();
        Assert.Equal(first, Show(second, url, "Sticker_0"));
        Assert.Single(recorder.Sent);
        Assert.Equal(0, second.Downloads);

        // Turns "?v=1" into "?v=2": the path stays the same and only the query tells the two
        // pictures apart.
        var changed = url[..^1] + "2";
        Assert.Equal(ImageCacheData.TextureName(changed), Show(second, changed, "Sticker_0"));
        Assert.Equal(2, recorder.Sent.Count);
        // The new version replaces the old file, so the folder holds one picture and not one per
        // version.
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    /// <summary>
    /// The first three rows bend the picture name, the rest the folder name. An absolute folder
    /// such as "/tmp/outside" matters because Path.Combine drops the root when its second part is
    /// rooted.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { "..%2F..%2Fx", "Sticker_0" },
        { "C:", "Sticker_0" },
        { new string('a', 5000) + ".png", "Sticker_0" },
        { "sticker_cash.png", "../../x" },
        { "sticker_cash.png", "C:" },
        { "sticker_cash.png", new string('b', 5000) },
        { "sticker_cash.png", "/tmp/outside" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public async Task Hostile_picture_and_folder_names_never_write_or_delete_outside_the_cache(string picture, string folder)
    {
        var images = await StartAsync();
        // This file sits one level above the cache root, where a single ".." would reach it.
        var outsider = Path.Combine(dataDir, "client", "keep.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(outsider)!);
        File.WriteAllText(outsider, "mine");
        var cache = NewCache();

        Show(cache, images + picture, folder);
        // The parent holds keep.txt, so a delete that followed ".." would take that file along.
        cache.DeleteFolderIfExists(Path.Combine(cacheRoot, ".."));
        cache.DeleteFolderIfExists(cacheRoot);

        Assert.Equal("mine", File.ReadAllText(outsider));
        // A name may also be refused outright: with nothing written the list is empty and the
        // check passes.
        var written = Directory.GetFiles(dataDir + "/client", "*", SearchOption.AllDirectories).Where(f => f != outsider);
        Assert.All(written, f => Assert.StartsWith(cacheRoot + Path.DirectorySeparatorChar, f));
        // From the cache root, "../../x" climbs past "client" and would land exactly here.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "x")));
        Assert.False(Directory.Exists("/tmp/outside"));
    }

    /// <summary>A PNG header declaring that size, padded to that many bytes.</summary>
    private static byte[] Png(int width, int height, int length = 64)
    {
        var bytes = new byte[length];
        // Signature, chunk length and "IHDR" fill bytes 0 to 15, so the width goes at 16 and the
        // height at 20. The length must therefore be at least 24; what follows stays zero.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    /// <summary>
    /// A length of 0 writes no file at all, and a width of -1 writes zeros without a PNG header.
    /// The too_big row is one byte over 4 MiB with a modest 100 by 100, so only its byte count
    /// stands out.
    /// </summary>
    [Theory]
    [InlineData("missing.png", 0, 0, 0)]
    [InlineData("too_wide.png", 4097, 10, 64)]
    [InlineData("too_tall.png", 10, 5000, 64)]
    [InlineData("too_big.png", 100, 100, 4 * 1024 * 1024 + 1)]
    [InlineData("not_png.png", -1, 0, 64)]
    public async Task A_picture_that_cannot_be_had_ends_on_the_default_after_three_retries(string name, int width, int height, int length)
    {
        var images = await StartAsync();
        if (length > 0)
        {
            var folder = Directory.CreateDirectory(Path.Combine(server!.DataDir, "creatives")).FullName;
            await File.WriteAllBytesAsync(Path.Combine(folder, name), width < 0 ? new byte[length] : Png(width, height, length));
        }
        var cache = NewCache();

        Assert.Null(Show(cache, images + name, "Sticker_0"));

        // One first try plus one per pause: three pauses make four requests.
        Assert.Equal(1 + ImageCacheData.RetryPauses.Length, recorder.Sent.Count);
        // An empty folder may remain, but no file of a rejected picture.
        Assert.False(Directory.Exists(Path.Combine(cacheRoot, "Sticker_0")) && Directory.EnumerateFiles(Path.Combine(cacheRoot, "Sticker_0")).Any());
    }

    /// <summary>
    /// No server is started: the recorder would show an attempt even if nothing answered. The
    /// callback still has to come, with null.
    /// </summary>
    [Theory]
    [InlineData("http://203.0.113.9/creatives/images/sticker_cash.png")]
    [InlineData("ftp://127.0.0.1/sticker_cash.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("creatives/images/sticker_cash.png")]
    [InlineData("")]
    public void An_address_other_than_https_or_http_on_this_machine_is_never_fetched(string url)
    {
        Assert.Null(Show(NewCache(), url, "Sticker_0"));
        Assert.Empty(recorder.Sent);
    }

    public async ValueTask DisposeAsync()
    {
        // The server is null in tests that never started one. It stops before its database is
        // dropped and its files go; a file still in use leaves the folder behind instead of
        // failing the test.
        http.Dispose();
        if (server is not null)
        {
            await server.DisposeAsync();
            await TestDatabase.DropAsync(server.DataDir);
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
