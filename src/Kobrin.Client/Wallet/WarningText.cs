namespace Kobrin.Client.Wallet;

/// <summary>
/// How the payout popups read a server text into their warning: a text with ":" is cut at every ":", the first
/// piece becoming the heading and the second the text (any further pieces are dropped); a text without one is
/// the text alone and leaves the heading as it was.
/// </summary>
public static class WarningText
{
    public static (string? Heading, string Text) Split(string? message)
    {
        message ??= "";
        var pieces = message.Split(':');
        return pieces.Length == 1 ? (null, message) : (pieces[0].Trim(), pieces[1].Trim());
    }
}
