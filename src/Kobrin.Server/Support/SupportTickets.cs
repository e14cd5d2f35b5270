using System.Globalization;
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Support;

/// <summary>Support tickets, stored with the player who opened them.</summary>
public sealed class SupportTickets(Database database, TimeProvider clock)
{
    /// <summary>Longest description, in characters (a character outside the basic plane counts once).</summary>
    public const int MaxDescriptionLength = 2000;

    /// <summary>Opens a ticket and returns the id the player quotes to support.</summary>
    public async Task<string> OpenAsync(long userId, string description, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var id = await connection.ExecuteScalarAsync<long>(
            "INSERT INTO support_tickets (user_id, description, created_at) VALUES (@userId, @description, @now) RETURNING id",
            new { userId, description, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        return id.ToString(CultureInfo.InvariantCulture);
    }
}
