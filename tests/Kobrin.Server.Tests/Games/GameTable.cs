using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests.Games;

/// <summary>Direct access to the test server's database, to open tournaments and change template rules.</summary>
public static class GameTable
{
    /// <summary>Opens a tournament of the template around the fake clock's now and returns its id.</summary>
    public static async Task<int> OpenTournamentAsync(ServerFixture s, int templateId, string? templateChange = null)
    {
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        if (templateChange is not null)
            await connection.ExecuteAsync($"UPDATE templates SET {templateChange} WHERE id = @templateId", new { templateId });
        return await connection.ExecuteScalarAsync<int>(
            "INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (@templateId, @from, @to, @to) RETURNING id",
            new { templateId, from = now - 60_000, to = now + 3_600_000 });
    }

    /// <summary>How many selections are stored, those the game writer has not moved out of its journal yet too.</summary>
    public const string SelectionCount =
        "SELECT (SELECT COUNT(*) FROM game_selections) + (SELECT COUNT(*) FROM game_selection_journal)";

    public static async Task<T?> ScalarAsync<T>(ServerFixture s, string sql, object? parameters = null)
    {
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        return await connection.ExecuteScalarAsync<T>(sql, parameters);
    }
}
