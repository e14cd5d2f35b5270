namespace Kobrin.Server.Offers;

/// <summary>A creative as stored: its kind, the places of the app it is shown in (a JSON array of names), its picture and link.</summary>
public sealed class CreativeRow
{
    public long Id { get; init; }
    public string Category { get; init; } = "";
    public string Locations { get; init; } = "[]";
    public string Title { get; init; } = "";
    public string Picture { get; init; } = "";
    public string RedirectUrl { get; init; } = "";
    public int OrderingPreference { get; init; }
}
