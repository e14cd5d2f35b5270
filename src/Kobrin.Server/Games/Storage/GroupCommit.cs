using System.Data.Common;

namespace Kobrin.Server.Games.Storage;

/// <summary>The game writer's connection, and its way of committing a group of writes as one durable transaction.</summary>
internal abstract class GroupCommit(DbConnection connection) : IDisposable
{
    protected DbConnection Connection { get; } = connection;

    /// <summary>Commits all of <paramref name="writes"/> or none; returns once the commit is durable.</summary>
    public abstract void Commit(IReadOnlyList<GameWrite> writes);

    public virtual void Dispose() => Connection.Dispose();
}
