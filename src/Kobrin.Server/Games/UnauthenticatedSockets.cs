using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>
/// Counts the game sockets of each source address that have not yet sent an authenticated message, so that one
/// source cannot hold open an unbounded number of sockets that belong to nobody.
/// </summary>
public sealed class UnauthenticatedSockets(IOptions<GameSettings> options)
{
    private readonly ConcurrentDictionary<string, int> _bySource = new();

    /// <summary>Counts a new socket of <paramref name="source"/>; false (and nothing counted) when the source is at its cap.</summary>
    public bool TryAdmit(string source)
    {
        while (true)
        {
            if (!_bySource.TryGetValue(source, out var count))
            {
                if (_bySource.TryAdd(source, 1))
                    return true;
                continue;
            }
            if (count >= options.Value.MaxUnauthenticatedSocketsPerSource)
                return false;
            if (_bySource.TryUpdate(source, count + 1, count))
                return true;
        }
    }

    /// <summary>A counted socket authenticated or closed; a source with none left is forgotten.</summary>
    public void Release(string source)
    {
        while (_bySource.TryGetValue(source, out var count))
        {
            if (count <= 1 ? _bySource.TryRemove(KeyValuePair.Create(source, count)) : _bySource.TryUpdate(source, count - 1, count))
                return;
        }
    }

    internal int Count(string source) => _bySource.GetValueOrDefault(source);
}
