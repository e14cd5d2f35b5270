using System.Text;
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The chat channels to support, opened as web links in the browser: WhatsApp's click-to-chat with the support
/// subject as its first message, and the Telegram account's page. Configured values reach an address only when
/// they have their shape, and the message travels as escaped URL data, so neither can add to the query.
/// </summary>
public static class SupportChat
{
    public const string WhatsAppChat = "https://api.whatsapp.com/send?phone=";
    public const string TelegramLink = "https://t.me/";

    public static bool ShareViaWhatsapp(KobrinApp app, string topic) =>
        WhatsAppUrl(app.Data.supportWhatsApp_MobNo, SupportMail.Subject(app, topic)) is { } url && app.Options.UrlOpener.Open(url);

    /// <summary>Opens the support account's page; the link carries no message.</summary>
    public static bool ShareViaTelegramapp(KobrinApp app) =>
        TelegramUrl(app.Data.supportTelegram_MobNo) is { } url && app.Options.UrlOpener.Open(url);

    /// <summary>The click-to-chat address for <paramref name="number"/> with <paramref name="text"/>; none for a number of another shape.</summary>
    public static string? WhatsAppUrl(string? number, string text) =>
        WhatsAppNumber(number) is { } digits ? WhatsAppChat + digits + "&text=" + Uri.EscapeDataString(text) : null;

    public static string? TelegramUrl(string? user) =>
        TelegramUser(user) is { } name ? TelegramLink + name : null;

    /// <summary>
    /// The international number as digits only: an optional "+" and 8 to 15 digits, grouped by blanks or hyphens
    /// as people write them; none for anything else.
    /// </summary>
    public static string? WhatsAppNumber(string? number)
    {
        if (string.IsNullOrWhiteSpace(number))
            return null;
        var text = number.Trim();
        if (text.StartsWith('+'))
            text = text[1..];
        var digits = new StringBuilder();
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
                digits.Append(c);
            else if (c is not (' ' or '-'))
                return null;
        }
        return digits.Length is >= 8 and <= 15 ? digits.ToString() : null;
    }

    /// <summary>A Telegram user name, an optional "@" dropped: 5 to 32 letters, digits or underscores, starting with a letter.</summary>
    public static string? TelegramUser(string? user)
    {
        if (string.IsNullOrWhiteSpace(user))
            return null;
        var name = user.Trim().TrimStart('@');
        return name.Length is >= 5 and <= 32 && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
            ? name
            : null;
    }
}
