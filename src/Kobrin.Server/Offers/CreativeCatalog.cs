using System.Text.Json;
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Offers;

/// <summary>The creatives an operator keeps in the creatives table, by category and place.</summary>
public sealed class CreativeCatalog(Database database)
{
    /// <summary>The first <paramref name="count"/> active creatives of a category shown at <paramref name="location"/>, in their order.</summary>
    public async Task<IReadOnlyList<(CreativeRow Row, List<string> Locations)>> FindAsync(
        string category, string location, int count, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var rows = await connection.QueryAsync<CreativeRow>(
            "SELECT * FROM creatives WHERE active = 1 AND category = @category ORDER BY ordering_preference, id",
            new { category });
        return rows.Select(r => (Row: r, Locations: JsonSerializer.Deserialize<List<string>>(r.Locations) ?? []))
            .Where(c => c.Locations.Contains(location))
            .Take(count)
            .ToList();
    }
}
