using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Dapper;

namespace Kobrin.Server.Storage;

/// <summary>
/// Secret keys by name: the configured one when a setting gives it, otherwise a random key made once and kept
/// in the database, so every instance and every restart uses the same one. Production sets the key so that it
/// does not sit beside the data it protects.
/// </summary>
public sealed class ServerKeys(Database database, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, byte[]> _stored = new();

    public async Task<byte[]> GetAsync(string name, string configured, CancellationToken ct = default)
    {
        if (configured.Length > 0)
            return Encoding.UTF8.GetBytes(configured);
        if (_stored.TryGetValue(name, out var key))
            return key;
        await using var connection = await database.OpenAsync(ct);
        await connection.ExecuteAsync(
            "INSERT INTO server_keys (name, value, created_at) VALUES (@name, @value, @now) ON CONFLICT (name) DO NOTHING",
            new { name, value = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        var value = await connection.ExecuteScalarAsync<string>("SELECT value FROM server_keys WHERE name = @name", new { name });
        return _stored.GetOrAdd(name, Convert.FromBase64String(value!));
    }
}
