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

    /// <summary>
    /// A "mailto:" address for a plain mailbox ("name@host"), with the subject and a body escaped; characters that
    /// could add recipients or headers ("?", "&amp;", ",", "%") make the address unusable.
    /// </summary>
    public static bool TryMailTo(string? address, string subject, out string mailTo, string body = "")
    {
        mailTo = "";
        if (string.IsNullOrWhiteSpace(address))
            return false;
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1
            || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or ',' or '%' or ';' or '/' or ':' or '<' or '>' or '"'))
            return false;
        mailTo = "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? "");
        if (!string.IsNullOrEmpty(body))
            mailTo += "&body=" + Uri.EscapeDataString(body);
        return true;
    }
}
