using System.Buffers.Binary;
using Kobrin.Client.Platform;

namespace Kobrin.Client.Presentation;

/// <summary>
/// What a picture named by the server must be before the app keeps it: fetched over https (plain http only
/// from this machine), a PNG of at most <see cref="MaxBytes"/> bytes and <see cref="MaxSide"/> pixels a side.
/// </summary>
public static class PictureRules
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An absolute https address, or an http one whose host is this machine.</summary>
    public static bool AllowsAddress(string? text, out Uri uri) =>
        WebUrl.TryParse(text, out uri) && Allows(uri);

    public static bool Allows(Uri uri) => uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    /// <summary>The pixel size a PNG declares in its header; false for anything that is not a PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the first chunk: its length, the type "IHDR", width and height.
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
            return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }

    /// <summary>Why the bytes are not a picture the app keeps; null when they are.</summary>
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes)
            return "picture over " + MaxBytes + " bytes";
        if (!TryReadPngSize(data, out var width, out var height))
            return "not a PNG picture";
        return width > MaxSide || height > MaxSide ? $"picture of {width}x{height} pixels is over {MaxSide} a side" : null;
    }
}
