using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Analytics;

/// <summary>
/// The app's analytics events as they arrive in batches, and their counts by name over a time range. A batch is
/// known by its device and batch id, so a batch sent again after a lost reply is stored once.
/// </summary>
public sealed class AnalyticsEvents(Database database, TimeProvider clock)
{
    /// <summary>Stores the batch; false when this device sent it before (nothing is stored again).</summary>
    public Task<bool> StoreAsync(string deviceId, long? userId, string batchId, IReadOnlyList<ReceivedEvent> events, CancellationToken ct = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.InTransactionAsync(async (connection, transaction) =>
        {
            var fresh = await connection.ExecuteAsync(
                """
                INSERT INTO analytics_batches (device_id, batch_id, received_at) VALUES (@deviceId, @batchId, @now)
                ON CONFLICT (device_id, batch_id) DO NOTHING
                """,
                new { deviceId, batchId, now }, transaction);
            if (fresh == 0)
                return false;
            // A device's clock may run ahead; nothing it reports is counted as happening after it arrived.
            await connection.ExecuteAsync(
                """
                INSERT INTO analytics_events (name, value, user_id, device_id, occurred_at, received_at)
                VALUES (@Name, @Value, @userId, @deviceId, @occurredAt, @now)
                """,
                events.Select(e => new { e.Name, e.Value, userId, deviceId, occurredAt = Math.Min(e.At, now), now }), transaction);
            return true;
        }, ct);
    }

    /// <summary>How often each event name occurred from <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive), by name.</summary>
    public async Task<IReadOnlyList<EventCountRow>> CountsAsync(long from, long to, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return (await connection.QueryAsync<EventCountRow>(
            """
            SELECT name, COUNT(*) AS count FROM analytics_events
            WHERE occurred_at >= @from AND occurred_at < @to GROUP BY name ORDER BY name
            """,
            new { from, to })).ToList();
    }
}
