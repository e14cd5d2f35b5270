namespace Kobrin.Server.Compliance.Tds;

/// <summary>Settings of section "Kobrin:Tds".</summary>
public sealed class TdsOptions
{
    public const string Section = "Kobrin:Tds";

    /// <summary>Percent of net winnings deducted.</summary>
    public decimal Rate { get; set; } = 30;

    /// <summary>Key of the certificate download links; empty makes one and keeps it in the database.</summary>
    public string LinkKey { get; set; } = "";

    public TimeSpan LinkLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The deductor printed on the certificates.</summary>
    public string DeductorName { get; set; } = "Kobrin Games Private Limited";

    public string DeductorTan { get; set; } = "BLRK00000K";

    public string DeductorAddress { get; set; } = "Kobrin Games, Bengaluru, Karnataka, India";
}
