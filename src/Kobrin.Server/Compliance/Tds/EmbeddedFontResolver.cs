using PdfSharp.Fonts;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>Serves every typeface of the certificates from the font shipped inside the server (bold is simulated).</summary>
internal sealed class EmbeddedFontResolver : IFontResolver
{
    public const string Family = "DejaVu Sans";
    private const string Face = "DejaVuSans";

    private static readonly Lazy<byte[]> Font = new(() =>
    {
        using var stream = typeof(EmbeddedFontResolver).Assembly.GetManifestResourceStream("fonts/DejaVuSans.ttf")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) => new(Face, isBold, isItalic);

    public byte[]? GetFont(string faceName) => Font.Value;
}
