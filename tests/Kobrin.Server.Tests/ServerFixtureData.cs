/*
 * Writes games and tournament entries directly into the fixture's database through the server's
 * own Database service, so a test can set up play without going through the HTTP API. Timestamps
 * come from the fixture's fake clock, in Unix milliseconds, so they agree with the time the
 * running server sees. A test that needs rows apart in time has to advance that clock between
 * calls or pass an offset.
 */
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
        // Sets no entry_id, so the game is tied to no entry. One flag drives both status and
        // ended_at, which keeps them in step.
        await connection.ExecuteAsync(
            """
            INSERT INTO games (session_id, user_id, tournament_id, template_id, status, created_at, updated_at, ended_at)
            VALUES (@session, @userId, @tournamentId, @templateId, @status, @now, @now, @endedAt)
            """,
            new { session = Guid.NewGuid().ToString(), userId, tournamentId, templateId, status = ended ? "ENDED" : "RUNNING", now, endedAt = ended ? now : (long?)null });
    }

    /// <summary>
    /// An entry of <paramref name="userId"/> with its game: ended <paramref name="endedAfterMs"/> after now with
    /// <paramref name="score"/>, still running when that is null, or no game at all when <paramref name="withGame"/> is false.
    /// </summary>
    public static async Task<long> AddEntryAsync(this ServerFixture s, long userId, long tournamentId, long score = 0, long? endedAfterMs = 0, bool withGame = true)
    {
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var key = Guid.NewGuid().ToString();
        var entryId = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO entries (tournament_id, user_id, fee_type, fee_amount, idempotency_key, created_at)
            VALUES (@tournamentId, @userId, 0, 0, @key, @now) RETURNING id
            """,
            new { tournamentId, userId, key, now });
        if (withGame)
        {
            // template_id is read from the tournament's row, so an unknown tournament selects
            // nothing and no game is written, without an error here. A null endedAfterMs makes now
            // + endedAfterMs null too, matching RUNNING; 500 gives ENDED half a second after now.
            await connection.ExecuteAsync(
                """
                INSERT INTO games (session_id, user_id, tournament_id, template_id, entry_id, status, score, created_at, updated_at, ended_at)
                SELECT @key, @userId, @tournamentId, template_id, @entryId, @status, @score, @now, @now, @endedAt FROM tournaments WHERE id = @tournamentId
                """,
                new { key, userId, tournamentId, entryId, status = endedAfterMs is null ? "RUNNING" : "ENDED", score, now, endedAt = now + endedAfterMs });
        }
        return entryId;
    }
}
