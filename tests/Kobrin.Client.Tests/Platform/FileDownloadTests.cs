/*
 * Checks the download of a certificate PDF: which addresses may be fetched, what name the file
 * gets, and what ends up on disk. The naming and address rules are tested as static calls, while
 * the saving tests go through Save, which points a new FileDownload at a scripted local server and
 * a temporary folder. A test sets the reply field, calls Save with a path on that server, then
 * inspects the returned path and the folder. InitializeAsync must have run before Url is used,
 * since the server starts there.
 */
using Kobrin.Client.Platform;
using Kobrin.Client.Tests.ServerLink;

namespace Kobrin.Client.Tests.Platform;

public sealed class FileDownloadTests : IAsyncLifetime
{
    private const string Pdf = "%PDF-1.7\n1 0 obj << >> endobj\n%%EOF\n";
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-downloads-").FullName;
    private readonly HttpClient http = new();
    private ScriptedServer server = null!;
    /// <summary>
    /// The server's reply lambda reads this field at request time, so a test can change it after
    /// the server has started.
    /// </summary>
    private (int Status, string Body) reply = (200, Pdf);

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        server.Reply = (_, _) => Task.FromResult(reply);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private string Url(string path) => server.RestBaseUrl + path;

    private Task<string?> Save(string url) => new FileDownload(http, new GameLog()).SaveAsync(url, folder);

    /// <summary>
    /// An encoded backslash counts as a separator, so "b%5C..%5Cevil.exe" leaves "evil.exe", which
    /// then gains ".pdf". The two accented letters and the space become one underscore apiece, runs
    /// of dots shrink to one, and a name with nothing left falls back to "certificate.pdf".
    /// </summary>
    [Theory]
    [InlineData("https://x.test/tds/certificate/1/2025/1/TDS_Certificate_2025-26_Q1.pdf?expires=1&sig=abc", "TDS_Certificate_2025-26_Q1.pdf")]
    [InlineData("https://x.test/a/..%2F..%2F.bashrc", "bashrc.pdf")]
    [InlineData("https://x.test/a/b%5C..%5Cevil.exe", "evil.exe.pdf")]
    [InlineData("https://x.test/r%C3%A9sum%C3%A9%20final.PDF", "r_sum__final.pdf")]
    [InlineData("https://x.test/a..b...pdf", "a.b.pdf")]
    [InlineData("https://x.test/..", "certificate.pdf")]
    [InlineData("https://x.test/", "certificate.pdf")]
    public void The_saved_name_is_the_last_segment_made_safe(string url, string name) =>
        Assert.Equal(name, FileDownload.SafeFileName(new Uri(url)));

    [Theory]
    [InlineData("https://x.test/c.pdf", true)]
    [InlineData("http://127.0.0.1:5080/c.pdf", true)]
    [InlineData("http://localhost/c.pdf", true)]
    [InlineData("http://[::1]/c.pdf", true)]
    [InlineData("http://x.test/c.pdf", false)]
    [InlineData("ftp://x.test/c.pdf", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_https_or_this_machine_is_fetched(string url, bool allowed) =>
        Assert.Equal(allowed, FileDownload.IsAllowed(new Uri(url)));

    /// <summary>
    /// The first two rows carry a valid PDF body, so the status alone must refuse them. The others
    /// have status 200 and fail on content: "%PD" stops one character short of "%PDF".
    /// </summary>
    [Theory]
    [InlineData(403, Pdf)]
    [InlineData(404, Pdf)]
    [InlineData(200, "<html>a page, not a certificate</html>")]
    [InlineData(200, "%PD")]
    [InlineData(200, "")]
    public async Task A_refused_or_foreign_reply_saves_nothing(int status, string body)
    {
        reply = (status, body);
        Assert.Null(await Save(Url("c.pdf")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public async Task A_file_over_ten_MiB_is_cut_off_and_nothing_is_left()
    {
        // The body starts as a real PDF and exceeds the limit by the length of Pdf, so size is the
        // sole reason for refusal.
        reply = (200, Pdf + new string('x', FileDownload.MaxBytes));
        Assert.Null(await Save(Url("c.pdf")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public async Task Downloads_of_one_name_never_replace_a_file_already_there()
    {
        File.WriteAllText(Path.Combine(folder, "TDS_Q1.pdf"), "the player's own file");

        var first = await Save(Url("tds/TDS_Q1.pdf?sig=1"));
        var second = await Save(Url("tds/TDS_Q1.pdf?sig=2"));

        Assert.Equal(Path.Combine(folder, "TDS_Q1 (1).pdf"), first);
        Assert.Equal(Path.Combine(folder, "TDS_Q1 (2).pdf"), second);
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(folder, "TDS_Q1.pdf")));
        Assert.Equal(Pdf, File.ReadAllText(second!));
        // Three entries are the existing file and the two downloads, which also shows that no
        // partial file remains.
        Assert.Equal(3, Directory.EnumerateFileSystemEntries(folder).Count());
    }

    [Fact]
    public async Task An_address_that_is_not_https_is_not_asked_at_all()
    {
        Assert.Null(await Save("http://x.test/c.pdf"));
        Assert.Null(await Save("not a url"));
        Assert.Empty(server.Requests);
    }
}
