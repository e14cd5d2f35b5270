namespace Kobrin.Protocol.Wallet;

/// <summary>The lines of one notice category ("PAYMENT" is the one the wallet shows).</summary>
public sealed class SystemData
{
    public string? category;
    public List<string>? message;
}
