using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

/// <summary>Rows the game server would write, put straight into the fixture's database.</summary>
public static class ServerFixtureData
{
    public static async Task AddGameAsync(this ServerFixture s, long userId, long tournamentId, long templateId, bool ended)
    {
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await connection.ExecuteAsync(
            """
            INSERT INTO games (session_id, user_id, tournament_id, template_id, status, created_at, updated_at, ended_at)
            VALUES (@session, @userId, @tournamentId, @templateId, @status, @now, @now, @endedAt)
            """,
            new { session = Guid.NewGuid().ToString(), userId, tournamentId, templateId, status = ended ? "ENDED" : "RUNNING", now, endedAt = ended ? now : (long?)null });
    }
}
