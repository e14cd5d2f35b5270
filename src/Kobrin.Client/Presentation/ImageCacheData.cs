using System.Security.Cryptography;
using System.Text;
using Kobrin.Client.Platform;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// Downloads a picture the server names once, keeps it as a PNG file under the cache root (one folder per use)
/// and reads it from there afterwards. A file is named by the hash of its address, so a changed address is a new
/// picture and no text of the server ever becomes part of a path. A download that fails is tried again a few
/// times, each after a longer pause, and then given up: the caller shows its default picture.
/// </summary>
public sealed class ImageCacheData
{
    public const string RootFolderName = "pictures";

    /// <summary>Seconds before each further try of a failed download; their count is the number of retries.</summary>
    public static readonly double[] RetryPauses = [1, 2, 4];

    private readonly Host host;
    private readonly HttpClient http;
    private readonly GameLog log;
    private readonly string? root;

    /// <param name="root">Folder of the cached pictures; without one pictures are downloaded on every display.</param>
    public ImageCacheData(Host host, HttpClient http, string? root, GameLog log)
    {
        this.host = host;
        this.http = http;
        this.log = log;
        this.root = root is null ? null : Path.GetFullPath(root);
    }

    public string? Root => root;

    /// <summary>Downloads made since the start, retries included.</summary>
    public int Downloads { get; private set; }

    /// <summary>The texture name a picture of that address is registered under once loaded.</summary>
    public static string TextureName(string imageURL) => "picture/" + Hash(imageURL);

    /// <summary>The cache file of the picture at that address in that folder; null when the folder would lie outside the cache.</summary>
    public string? CachePath(string folderName, string imageURL)
    {
        var folder = FolderPath(folderName);
        return folder is null ? null : Path.Combine(folder, Hash(imageURL) + ".png");
    }

    /// <summary>
    /// Shows the picture at that address: from its file when the cache has it, otherwise the folder's older
    /// pictures go and it is downloaded into it. The callback gets the texture name, or null for the default picture.
    /// </summary>
    public void Show(string? imageURL, string folderName, Action<string?> callback, Node? owner = null)
    {
        var path = imageURL is null ? null : CachePath(folderName, imageURL);
        if (path is not null && File.Exists(path))
        {
            LoadImageFromCache(path, imageURL!, callback, owner);
            return;
        }
        if (FolderPath(folderName) is { } folder)
            DeleteFolderIfExists(folder);
        LoadImage(imageURL, folderName, callback, owner);
    }

    /// <summary>Downloads the picture, saves it in the folder and hands it to the callback.</summary>
    public void LoadImage(string? imageURL, string folderName, Action<string?> callback, Node? owner = null) =>
        host.Routines.Start(Download(imageURL, folderName, callback), owner);

    /// <summary>Reads a cached picture; a file that cannot be read or decoded is dropped and the callback gets null.</summary>
    public void LoadImageFromCache(string filePath, string imageURL, Action<string?> callback, Node? owner = null) =>
        host.Routines.Start(ReadCached(filePath, imageURL, callback), owner);

    /// <summary>Writes the picture to the folder, replacing an older file; false (and logged) when it cannot be written.</summary>
    public bool SaveTextureToFile(byte[] png, string fileName, string folderName)
    {
        var folder = FolderPath(folderName);
        var path = folder is null ? null : Path.GetFullPath(Path.Combine(folder, fileName));
        if (folder is null || path is null || !IsInside(path, folder))
        {
            log.LogError("Failed to save image: " + folderName + "/" + fileName + " is outside the cache");
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var partial = path + ".partial";
            File.WriteAllBytes(partial, png);
            File.Move(partial, path, overwrite: true);
            log.LogMessage("Image saved to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Failed to save image: " + e.Message);
            return false;
        }
    }

    /// <summary>Deletes a folder of the cache with everything in it; a path outside the cache is refused.</summary>
    public void DeleteFolderIfExists(string path)
    {
        var full = Path.GetFullPath(path);
        if (root is null || !IsInside(full, root))
        {
            log.LogError("Folder outside the cache not deleted: " + path);
            return;
        }
        try
        {
            if (!Directory.Exists(full))
            {
                log.LogMessage("Folder does not exist: " + full);
                return;
            }
            Directory.Delete(full, recursive: true);
            log.LogMessage("Folder deleted: " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Folder not deleted: " + e.Message);
        }
    }

    private IEnumerator<Wait> Download(string? imageURL, string folderName, Action<string?> callback)
    {
        if (!PictureRules.AllowsAddress(imageURL, out var uri))
        {
            log.LogError("Error: picture address refused: " + imageURL);
            callback(null);
            yield break;
        }
        for (var attempt = 0; ; attempt++)
        {
            Downloads++;
            var fetch = Fetch(uri);
            yield return Wait.For(fetch);
            var (png, error) = fetch.Result;
            var texture = png is null ? null : Register(imageURL!, png);
            if (texture is not null)
            {
                if (root is not null) SaveTextureToFile(png!, Hash(imageURL!) + ".png", folderName);
                callback(texture);
                yield break;
            }
            log.LogError("Error: " + (error ?? "picture does not decode") + " (" + uri.AbsolutePath + ")");
            if (attempt >= RetryPauses.Length)
            {
                callback(null);
                yield break;
            }
            yield return Wait.Seconds(RetryPauses[attempt]);
        }
    }

    private IEnumerator<Wait> ReadCached(string filePath, string imageURL, Action<string?> callback)
    {
        var read = ReadFile(filePath);
        yield return Wait.For(read);
        var png = read.Result;
        var texture = png is null || PictureRules.Refusal(png) is not null ? null : Register(imageURL, png);
        if (texture is null)
        {
            log.LogError("Cached picture unreadable, dropped: " + filePath);
            TryDelete(filePath);
        }
        callback(texture);
    }

    private string? Register(string imageURL, byte[] png)
    {
        var name = TextureName(imageURL);
        return host.Renderer.LoadTexture(name, png).IsValid ? name : null;
    }

    /// <summary>The picture's bytes, or why there are none; runs off the main thread.</summary>
    private async Task<(byte[]? png, string? error)> Fetch(Uri uri)
    {
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // A redirect may not lead where the address itself could not.
            if (response.RequestMessage?.RequestUri is { } final && !PictureRules.Allows(final))
                return (null, "redirected to a refused address");
            if (!response.IsSuccessStatusCode)
                return (null, "status " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength > PictureRules.MaxBytes)
                return (null, "picture over " + PictureRules.MaxBytes + " bytes");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var png = await ReadLimited(stream).ConfigureAwait(false);
            if (png is null)
                return (null, "picture over " + PictureRules.MaxBytes + " bytes");
            return PictureRules.Refusal(png) is { } refusal ? (null, refusal) : (png, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e.Message);
        }
    }

    private static async Task<byte[]?> ReadLimited(Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > PictureRules.MaxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task<byte[]?> ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Length > PictureRules.MaxBytes ? null : await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (root is not null && IsInside(Path.GetFullPath(path), root)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Cached picture not deleted: " + e.Message);
        }
    }

    /// <summary>The folder of a use under the root; null without a root or when the name would lead outside it.</summary>
    private string? FolderPath(string folderName)
    {
        if (root is null || string.IsNullOrEmpty(folderName))
            return null;
        try
        {
            var full = Path.GetFullPath(Path.Combine(root, folderName));
            return IsInside(full, root) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Strictly below the folder: the folder itself is not inside it.</summary>
    private static bool IsInside(string fullPath, string folder) =>
        fullPath.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
