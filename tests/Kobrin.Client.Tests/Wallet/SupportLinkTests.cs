/*
 * Builds WhatsApp, Telegram and mailto links from awkward text and from malformed targets. Free
 * text has to come out percent-escaped, while a number, user name or address of the wrong shape
 * has to give null or false and so no link.
 */
using Kobrin.Client.Platform;
using Kobrin.Client.Wallet;

namespace Kobrin.Client.Tests.Wallet;

public sealed class SupportLinkTests
{
    /// <summary>
    /// Mixes characters that would split or end a query value (&amp;, ?, #) with spaces and a
    /// percent sign, which must itself become %25.
    /// </summary>
    private const string Awkward = "Pay & win? #1 100% sure";
    private const string Escaped = "Pay%20%26%20win%3F%20%231%20100%25%20sure";

    [Fact]
    public void Every_value_put_into_a_support_link_stays_data()
    {
        Assert.Equal("https://api.whatsapp.com/send?phone=919876543210&text=" + Escaped, SupportChat.WhatsAppUrl("+91 98765-43210", Awkward));
        Assert.True(WebUrl.TryMailTo("help@kobrin.example", Awkward, out var mail, Awkward));
        Assert.Equal("mailto:help@kobrin.example?subject=" + Escaped + "&body=" + Escaped, mail);
        Assert.Equal("https://t.me/kobrin_help", SupportChat.TelegramUrl("@kobrin_help"));
    }

    /// <summary>
    /// Five and sixteen digits fall outside the accepted length; the other filled rows hide query
    /// characters among digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("98765")]
    [InlineData("919876543210&text=hi")]
    [InlineData("91987654321#0")]
    [InlineData("+91 98765 43210?x=1")]
    [InlineData("9198765432101234")]
    public void A_whatsapp_number_of_another_shape_makes_no_link(string number) =>
        Assert.Null(SupportChat.WhatsAppUrl(number, "hi"));

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("kobrin/help")]
    [InlineData("kobrin?start=x")]
    [InlineData("kobrin#help")]
    [InlineData("1kobrin")]
    [InlineData("kobrin help")]
    public void A_telegram_name_of_another_shape_makes_no_link(string user) =>
        Assert.Null(SupportChat.TelegramUrl(user));

    /// <summary>
    /// A ? or &amp; after the address would start extra mail fields such as cc, so the whole
    /// address is refused, not escaped.
    /// </summary>
    [Theory]
    [InlineData("help@kobrin.example?cc=x@y.z")]
    [InlineData("help@kobrin.example&bcc=x@y.z")]
    [InlineData("a@b@c")]
    [InlineData("help kobrin@example")]
    [InlineData("")]
    public void A_mail_address_that_could_add_recipients_makes_no_mail(string address) =>
        Assert.False(WebUrl.TryMailTo(address, "subject", out _, "body"));
}
