using System.Net;
using System.Text;

namespace Kobrin.Client.Platform;

/// <summary>
/// Fetches a PDF the server links to and keeps it in a folder of the player's: only over https (plain http only
/// to this machine), only a success reply, only what starts as a PDF and stays within <see cref="MaxBytes"/>.
/// The body goes to a temporary file first and is moved into place under a safe name that never replaces a
/// file already there, so a failed or hostile download leaves nothing behind and overwrites nothing.
/// </summary>
public sealed class FileDownload(HttpClient http, GameLog log)
{
    public const int MaxBytes = 10 * 1024 * 1024;
    public const string Extension = ".pdf";
    public const string FallbackName = "certificate.pdf";
    private const int MaxNameLength = 120;
    private static readonly byte[] PdfMagic = Encoding.ASCII.GetBytes("%PDF-");

    /// <summary>The path the file was saved to, or none when the download was refused or failed (the reason is logged).</summary>
    public async Task<string?> SaveAsync(string? url, string folder, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !IsAllowed(address))
        {
            log.LogError("===download====refused: not an https address");
            return null;
        }
        string? temporary = null;
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Refused("status " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength > MaxBytes)
                return Refused("larger than " + MaxBytes + " bytes");
            Directory.CreateDirectory(folder);
            temporary = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".part");
            await using (var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (await CopyLimitedAsync(body, file, cancel).ConfigureAwait(false) is { } problem)
                    return Refused(problem);
                file.Flush(flushToDisk: true);
            }
            var saved = MoveToFreeName(temporary, folder, SafeFileName(address));
            temporary = null;
            log.LogMessage("===download====File successfully downloaded and saved to " + saved);
            return saved;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or TaskCanceledException)
        {
            return Refused(e.Message);
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
        }
    }

    /// <summary>https anywhere; plain http only to a loopback address, where nothing travels over a network.</summary>
    public static bool IsAllowed(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps
        || (address.Scheme == Uri.UriSchemeHttp && (address.IsLoopback || (IPAddress.TryParse(address.Host, out var ip) && IPAddress.IsLoopback(ip))));

    /// <summary>
    /// The last segment of the address's path as a file name of letters, digits, "-", "_" and single dots only,
    /// ending in ".pdf": nothing in it can climb out of the folder or name a hidden file.
    /// </summary>
    public static string SafeFileName(Uri address)
    {
        var segment = Uri.UnescapeDataString(address.AbsolutePath);
        segment = segment[(segment.LastIndexOfAny(['/', '\\']) + 1)..];
        var name = new StringBuilder(segment.Length);
        foreach (var c in segment)
        {
            var safe = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_';
            // A run of dots is one dot, so ".." never survives.
            if (safe == '.' && (name.Length == 0 || name[^1] == '.')) continue;
            name.Append(safe);
        }
        var text = name.ToString().TrimEnd('.');
        if (text.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) text = text[..^Extension.Length];
        if (text.Length > MaxNameLength) text = text[..MaxNameLength];
        return text.Trim('.', '_').Length == 0 ? FallbackName : text + Extension;
    }

    private static async Task<string?> CopyLimitedAsync(Stream body, Stream file, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (total < PdfMagic.Length)
            {
                var check = (int)Math.Min(read, PdfMagic.Length - total);
                if (!buffer.AsSpan(0, check).SequenceEqual(PdfMagic.AsSpan((int)total, check)))
                    return "not a PDF";
            }
            total += read;
            if (total > MaxBytes) return "larger than " + MaxBytes + " bytes";
            await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
        }
        return total < PdfMagic.Length ? "not a PDF" : null;
    }

    /// <summary>Moves the file under the name, or "name (1).pdf", "name (2).pdf"… when taken; a file already there is never replaced.</summary>
    private static string MoveToFreeName(string temporary, string folder, string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        for (var n = 0; ; n++)
        {
            var target = Path.Combine(folder, n == 0 ? name : $"{stem} ({n}){Extension}");
            if (File.Exists(target)) continue;
            try
            {
                File.Move(temporary, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the look and the move: the next number.
            }
        }
    }

    private string? Refused(string reason)
    {
        log.LogError("===download====" + reason);
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
