namespace Kobrin.Server.Compliance.Tds;

/// <summary>Settings of section "Kobrin:Tds".</summary>
public sealed class TdsOptions
{
    public const string Section = "Kobrin:Tds";

    /// <summary>Percent of net winnings deducted.</summary>
    public decimal Rate { get; set; } = 30;
}
