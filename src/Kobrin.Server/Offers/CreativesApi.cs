/*
 * Serves the creatives of one place of the app to a signed-in client, and their pictures to
 * anyone. The query is checked value by value before the database is read, then each row from
 * CreativeCatalog becomes a sticker. Its image_url comes from CreativePictures, which builds the
 * address from the name of the download route mapped here, so that name ties the two routes
 * together. The download finds the file by name and sets its caching by comparing the version
 * asked for with the current one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;
using Microsoft.Net.Http.Headers;

namespace Kobrin.Server.Offers;

/// <summary>The creatives of a place of the app, and the pictures they show, which anyone may download.</summary>
public static partial class CreativesApi
{
    private const int MaxCount = 20;

    /// <summary>The names of the app's sticker locations, sent as "location".</summary>
    private static readonly HashSet<string> Locations = ["LOBBY", "LOBBY_TOP_BANNER", "LOBBY_TEMPLATE", "CASH_DEPOSIT_PAGE", "CASH_WITHDRAWAL_PAGE"];

    private static readonly ApiError NoSuchPicture = new("error", "ER10404", "No such picture.", StatusCodes.Status404NotFound);

    public static RouteGroupBuilder MapCreativesApi(this RouteGroupBuilder api)
    {
        api.MapGroup("creatives").RequireClientHeaders().RequireUser().MapGet("", Creatives).Produces<CreativeStickerResponse>();
        // The client's image download sends none of the API's headers; the pictures are public.
        api.MapMethods("creatives/images/{name}", [HttpMethods.Get, HttpMethods.Head], Picture).WithName(CreativePictures.RouteName)
            .Produces<Stream>(StatusCodes.Status200OK, "image/png");
        return api;
    }

    private static async Task<IResult> Creatives(HttpContext http, CreativeCatalog catalog, CreativePictures pictures)
    {
        var query = http.Request.Query;
        // A missing query value becomes an empty string, which the checks below refuse like any
        // wrong value. The set of locations compares by exact case, so "lobby" is refused.
        var location = query["location"].ToString();
        var category = query["category"].ToString();
        if (!Locations.Contains(location))
            return Envelope.Fail(Errors.BadRequest("Query 'location' must name a sticker location."));
        if (!CategoryName().IsMatch(category))
            return Envelope.Fail(Errors.BadRequest("Query 'category' must be a category name."));
        // NumberStyles.None takes digits only: "5" passes, "+5", " 5" and "-1" fail to parse,
        // while "0" and "21" parse but fall outside the range.
        if (!int.TryParse(query["count"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > MaxCount)
            return Envelope.Fail(Errors.BadRequest($"Query 'count' must be a number from 1 to {MaxCount}."));

        var found = await catalog.FindAsync(category, location, count, http.RequestAborted);
        // The reply lists every place of a creative, not just the one asked for. Its image_url is
        // empty when the picture is neither a web address nor a file found here.
        var creatives = found.Select(c => new CreativeDetail
        {
            category = c.Row.Category,
            location = c.Locations,
            config = new ConfigData
            {
                is_visible = true,
                redirect_url = c.Row.RedirectUrl,
                ordering_preference = c.Row.OrderingPreference,
                image_url = pictures.Address(http, c.Row.Picture),
                category = c.Row.Category,
                unlock_template_ids = [],
            },
        }).ToList();
        return Envelope.Reply(new CreativeStickerResponse { type = "creatives", data = new CreativeData { creatives = creatives } });
    }

    private static IResult Picture(HttpContext http, string name, CreativePictures pictures)
    {
        var file = pictures.Find(name);
        if (file is null)
            return Envelope.Fail(NoSuchPicture);
        var version = pictures.Version(file);
        // The address with the current version never changes content; any other may, so it is revalidated often.
        http.Response.Headers.CacheControl = http.Request.Query["v"] == version ? "public, max-age=31536000, immutable" : "public, max-age=300";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        // The quoted version is the entity tag, so a client that sends it back in If-None-Match
        // gets a 304 without the body while the picture is unchanged.
        return Results.File(file.FullName, "image/png", lastModified: file.LastWriteTimeUtc, entityTag: new EntityTagHeaderValue($"\"{version}\""));
    }

    /// <summary>
    /// \z matches at the very end only, whereas $ would let a trailing newline through.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_]{1,32}\z")]
    private static partial Regex CategoryName();
}
