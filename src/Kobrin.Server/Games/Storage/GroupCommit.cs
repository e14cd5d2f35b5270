using System.Data.Common;

namespace Kobrin.Server.Games.Storage;

/// <summary>The game writer's connection, and its way of committing a group of writes as one durable transaction.</summary>
internal abstract class GroupCommit(DbConnection connection) : IDisposable
{
    protected DbConnection Connection { get; } = connection;

    /// <summary>Commits all of <paramref name="writes"/> or none; durable once <see cref="AfterCommit"/> says so.</summary>
    public abstract void Commit(IReadOnlyList<GameWrite> writes);

    /// <summary>
    /// Calls <paramref name="durable"/> once the last commit is durable, with the failure if it cannot be made so;
    /// <paramref name="idle"/> says the caller has nothing else to do meanwhile.
    /// </summary>
    public virtual void AfterCommit(Action<Exception?> durable, bool idle) => durable(null);

    public virtual void Dispose() => Connection.Dispose();
}
