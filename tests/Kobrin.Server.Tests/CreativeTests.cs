/*
 * Runs the creatives endpoints of a freshly started server over HTTP: the sticker list, the
 * pictures it links to, and the top banner with its migration offer. Tests read an image address
 * from a JSON reply and then download it with a bare HttpClient, so the address must work as
 * given. Picture bytes are compared with the asset files beside the test binaries. Each test
 * starts its own server and signs in where a token is needed, so files written to one data folder
 * do not reach another test.
 */
using System.Net;
using System.Net.Http.Headers;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Server.Tests;

public sealed class CreativeTests
{
    /// <summary>
    /// Expected bytes come from here, so the pictures must be copied to the test output folder or
    /// the comparisons fail on a missing file.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets", "creatives");

    [Fact]
    public async Task StickersComeWithPicturesThisServerServesAndCachesByVersion()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = (await s.SignInAsync()).access_token!;
        // Two stickers exist for this location, as the request for five shows below, so a single
        // result here proves that count cuts the list.
        var sticker = Assert.Single(await CreativesAsync(s, token, "LOBBY_TOP_BANNER", 1));
        Assert.Equal(("STICKER", "LOBBY_TOP_BANNER", "STICKER"), (sticker.category, Assert.Single(sticker.location!), sticker.config!.category));
        Assert.Equal(["sticker_cash.png", "sticker_trophy.png"], (await CreativesAsync(s, token, "LOBBY_TOP_BANNER", 5)).Select(c => PictureName(c.config!.image_url!)));
        // A location the server knows but has no sticker for gives an empty list, whereas an
        // unknown one such as NOWHERE is refused with 400.
        Assert.Empty(await CreativesAsync(s, token, "CASH_DEPOSIT_PAGE", 5));

        // The download carries none of the API's headers, as the client's image cache sends none.
        using var plain = new HttpClient();
        var url = sticker.config.image_url!;
        Assert.StartsWith(s.Server.BaseUrl + "creatives/images/sticker_cash.png?v=", url);
        using (var picture = await plain.GetAsync(url))
        {
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
            // The address carries a version, so a long public lifetime is harmless: a changed
            // picture gets a different address.
            Assert.True(picture.Headers.CacheControl!.Public && picture.Headers.CacheControl.MaxAge >= TimeSpan.FromDays(365));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Assets, "sticker_cash.png")), await picture.Content.ReadAsByteArrayAsync());

            using var again = new HttpRequestMessage(HttpMethod.Get, url);
            // Sending the ETag back must give 304, which spares the client a second download of
            // the same bytes.
            again.Headers.IfNoneMatch.Add(picture.Headers.ETag!);
            Assert.Equal(HttpStatusCode.NotModified, (await plain.SendAsync(again)).StatusCode);
        }
        // Without the v parameter the address stays the same when the picture changes, so the
        // lifetime is only five minutes.
        using (var unversioned = await plain.GetAsync(s.Server.BaseUrl + "creatives/images/sticker_cash.png"))
            Assert.Equal(TimeSpan.FromMinutes(5), unversioned.Headers.CacheControl!.MaxAge);

        // An operator's picture in the data folder wins, under a new address.
        var own = File.ReadAllBytes(Path.Combine(Assets, "sticker_trophy.png"));
        Directory.CreateDirectory(Path.Combine(s.Server.DataDir, "creatives"));
        // The trophy's bytes are stored under the cash sticker's name, so the download can tell
        // the data folder's file from the bundled one. The server is already running: the new
        // picture must be picked up without a restart.
        File.WriteAllBytes(Path.Combine(s.Server.DataDir, "creatives", "sticker_cash.png"), own);
        var changed = (await CreativesAsync(s, token, "LOBBY_TOP_BANNER", 1))[0].config!.image_url!;
        Assert.NotEqual(url, changed);
        Assert.Equal(own, await plain.GetByteArrayAsync(changed));
    }

    /// <summary>
    /// The names cover encoded and plain parent steps, backslashes, absolute and drive paths, a
    /// wrong extension, control characters, a bare extension and a plain missing file.
    /// </summary>
    [Theory]
    [InlineData("..%2Fkobrin.db")]
    [InlineData("..%2F..%2Fkobrin.db")]
    [InlineData("%2E%2E%2Fkobrin.db")]
    [InlineData("..%5Ckobrin.db")]
    [InlineData("../kobrin.db")]
    [InlineData("../../creatives/images/../kobrin.db")]
    [InlineData("%2Fetc%2Fpasswd")]
    [InlineData("C:%5Cx.png")]
    [InlineData("C:x.png")]
    [InlineData("notes.txt")]
    [InlineData("sticker_cash.png%00.txt")]
    [InlineData("sticker_cash.png%0A")]
    [InlineData(".png")]
    [InlineData("nothing_here.png")]
    public async Task HostilePictureNamesFindNothingOutsideThePictureFolders(string name)
    {
        await using var s = await ServerFixture.StartAsync();
        Directory.CreateDirectory(Path.Combine(s.Server.DataDir, "creatives"));
        // This file really exists in the picture folder, so the notes.txt case shows that being
        // present there is not enough to be served.
        File.WriteAllText(Path.Combine(s.Server.DataDir, "creatives", "notes.txt"), "not a picture");
        await AssertNoPictureAsync(s, name);
        // At 304 characters the name exceeds the usual 255 limit of file systems; it must still
        // end as 404 or 400, not as a server error.
        await AssertNoPictureAsync(s, new string('a', 300) + ".png");
    }

    /// <summary>
    /// Each query breaks one rule: an unknown or missing location, a bad or empty category, or a
    /// count that is missing, not a number or out of range. Counts 1 and 5 are accepted elsewhere
    /// in these tests, while 0, -1 and 21 are refused.
    /// </summary>
    [Theory]
    [InlineData("location=NOWHERE&category=STICKER&count=1")]
    [InlineData("category=STICKER&count=1")]
    [InlineData("location=LOBBY&category=ST%27ICKER&count=1")]
    [InlineData("location=LOBBY&category=&count=1")]
    [InlineData("location=LOBBY&category=STICKER&count=0")]
    [InlineData("location=LOBBY&category=STICKER&count=21")]
    [InlineData("location=LOBBY&category=STICKER&count=-1")]
    [InlineData("location=LOBBY&category=STICKER&count=two")]
    [InlineData("location=LOBBY&category=STICKER")]
    public async Task MalformedCreativeQueriesAreRefused(string query)
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.GetAsync("creatives?" + query, (await s.SignInAsync()).access_token)).AssertError(400, "error", "ER10400");
    }

    [Fact]
    public async Task TheTopBannerCarriesTheMigrationOfferOfTheSettings()
    {
        await using (var s = await ServerFixture.StartAsync())
        {
            var offer = Assert.Single(await TopBannerAsync(s));
            Assert.Equal(("MIGRATE_TO_RMG", "Play for real cash", "https://kobrin.example/cash"), (offer.type, offer.title, offer.config!.redirect_url));
            Assert.Equal(("LOCKED", false), (offer.details!.lock_status, offer.details.show_popup));
            Assert.StartsWith(s.Server.BaseUrl + "creatives/images/migration_banner.png?v=", offer.config.image_url);
            using var plain = new HttpClient();
            Assert.Equal(File.ReadAllBytes(Path.Combine(Assets, "migration_banner.png")), await plain.GetByteArrayAsync(offer.config.image_url));
        }
        // With the popup switched on the offer reads UNLOCKED, and a picture given as a full
        // address is passed on unchanged, without this server's base address or a version.
        await using (var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Offers:MigrationShowPopup"] = "true",
            ["Kobrin:Offers:MigrationPicture"] = "https://cdn.kobrin.example/cash.png",
        }))
        {
            var offer = Assert.Single(await TopBannerAsync(s));
            Assert.Equal(("UNLOCKED", true, "https://cdn.kobrin.example/cash.png"), (offer.details!.lock_status, offer.details.show_popup, offer.config!.image_url));
        }
        // A blank redirect address withdraws the offer: the list is present but empty.
        await using (var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Offers:MigrationRedirectUrl"] = "" }))
            Assert.Empty(await TopBannerAsync(s));
    }

    private static async Task AssertNoPictureAsync(ServerFixture s, string name)
    {
        // Uri would normally resolve dot segments before sending, so ../kobrin.db would never
        // reach the server in that form. Turning canonicalization off sends the name as written.
        var target = new Uri(s.Server.BaseUrl + "creatives/images/" + name, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var reply = await s.Http.GetAsync(target);
        var body = await reply.Content.ReadAsStringAsync();
        // Kestrel itself refuses some targets (a NUL in the path) with 400 before any route sees them.
        Assert.True(reply.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{name}: {(int)reply.StatusCode} {body}");
        // A SQLite database file begins with the text "SQLite format 3", so this word in the body
        // would mean the database was served. The next check does the same for notes.txt.
        Assert.DoesNotContain("SQLite", body);
        Assert.DoesNotContain("not a picture", body);
    }

    /// <summary>
    /// Segments leaves out the query, so an address ending in images/sticker_cash.png?v=1 gives
    /// sticker_cash.png.
    /// </summary>
    private static string PictureName(string url) => new Uri(url).Segments[^1];

    private static async Task<List<CreativeDetail>> CreativesAsync(ServerFixture s, string token, string location, int count) =>
        (await s.GetAsync($"creatives?location={location}&category=STICKER&count={count}", token)).As<CreativeStickerResponse>("creatives").data!.creatives!;

    /// <summary>
    /// Signs in again on every call, so callers need no token.
    /// </summary>
    private static async Task<List<BannerOfferDetail>> TopBannerAsync(ServerFixture s) =>
        (await s.GetAsync("ludo/lobby/top-banner", (await s.SignInAsync()).access_token)).As<BannerOfferResponse>("topBanner").data!.offers!;
}
