using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Kobrin.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>
/// The PNG pictures the server serves to clients: an operator's own in the folder "creatives" of the data
/// directory, then those shipped in the program's assets/creatives. Each picture's address carries a version
/// drawn from its content, so a changed picture has a new address and clients may keep the old one for good.
/// </summary>
public sealed partial class CreativePictures(IOptions<KobrinOptions> options, LinkGenerator links)
{
    public const string RouteName = "CreativePicture";

    private readonly string[] _folders =
    [
        Path.GetFullPath(Path.Combine(options.Value.DataDir, "creatives")),
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "assets", "creatives")),
    ];

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Version)> _versions = new();

    /// <summary>
    /// The file of the picture called <paramref name="name"/>, or null. A name is letters, digits, '-' and '_'
    /// before ".png", so it cannot climb out of the folders; the resolved path is checked to stay inside all the same.
    /// </summary>
    public FileInfo? Find(string name)
    {
        if (!PictureName().IsMatch(name))
            return null;
        foreach (var folder in _folders)
        {
            var path = Path.GetFullPath(Path.Combine(folder, name));
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                continue;
            var file = new FileInfo(path);
            if (file.Exists)
                return file;
        }
        return null;
    }

    /// <summary>The first 16 hexadecimal digits of the SHA-256 of the picture, read again only when the file changes.</summary>
    public string Version(FileInfo file)
    {
        var stamp = (file.Length, file.LastWriteTimeUtc);
        if (_versions.TryGetValue(file.FullName, out var known) && (known.Length, known.Written) == stamp)
            return known.Version;
        using var stream = file.OpenRead();
        var version = Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
        _versions[file.FullName] = (stamp.Length, stamp.LastWriteTimeUtc, version);
        return version;
    }

    /// <summary>
    /// Where a client downloads <paramref name="picture"/>: an absolute http(s) address as it stands; the name of
    /// a picture served here as this server's address of it with its version; anything else as empty text
    /// (the client then shows its default picture).
    /// </summary>
    public string Address(HttpContext http, string picture)
    {
        if (IsWebAddress(picture))
            return picture;
        var file = Find(picture);
        if (file is null)
            return "";
        return links.GetUriByName(http, RouteName, new { name = picture, v = Version(file) }) ?? "";
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_-]{0,63}\.png\z")]
    private static partial Regex PictureName();
}
