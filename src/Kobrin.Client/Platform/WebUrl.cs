namespace Kobrin.Client.Platform;

/// <summary>The one test a link from the server or a setting passes before anything is launched with it.</summary>
public static class WebUrl
{
    /// <summary>
    /// True for an absolute http or https address without spaces or control characters; anything else
    /// (a file path, a custom scheme, a relative text) could make the launcher run or open something other than a page.
    /// </summary>
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
