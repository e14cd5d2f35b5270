namespace Kobrin.Server.Storage;

/// <summary>
/// Makes the commits of many SQLite transactions durable with one sync of the write-ahead log. The transactions
/// commit with synchronous=NORMAL (written to the log, not yet synced, one writer after the other) and then wait
/// here; one thread syncs the log file for everyone who committed before the sync began, while the next
/// transactions already run. In WAL mode a sync of the log file is all that a commit with synchronous=FULL adds,
/// so a caller that has waited here stands as if it had committed with FULL, and a crash before the sync loses
/// only commits whose callers were never answered.
/// </summary>
internal sealed class SqliteWalSync : IDisposable
{
    private readonly string _walPath;
    private readonly object _lock = new();
    private readonly Thread _thread;
    private TaskCompletionSource? _next;
    private List<Action<Exception?>> _nextCallbacks = [];
    private List<Action<Exception?>> _spareCallbacks = [];
    private bool _stopped;

    public SqliteWalSync(string databasePath)
    {
        _walPath = databasePath + "-wal";
        _thread = new Thread(Run) { IsBackground = true, Name = "WAL sync" };
        _thread.Start();
    }

    /// <summary>Completes once everything committed before the call is on disk.</summary>
    public Task AfterCommitAsync()
    {
        lock (_lock)
        {
            if (!_stopped)
            {
                // A sync already under way may have begun before this commit: it waits for the next one.
                if (!Pending)
                    Monitor.Pulse(_lock);
                _next ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                return _next.Task;
            }
        }
        // Shut down: the caller syncs for itself.
        Sync();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Calls <paramref name="durable"/> on the sync's own thread once everything committed before the call is on
    /// disk (with the sync's failure, if it failed). For the game writer, which answers hundreds of games per
    /// commit: a task would put one more hop through the busy thread pool in front of all of them.
    /// </summary>
    public void AfterCommit(Action<Exception?> durable)
    {
        lock (_lock)
        {
            if (!_stopped)
            {
                if (!Pending)
                    Monitor.Pulse(_lock);
                _nextCallbacks.Add(durable);
                return;
            }
        }
        SyncHere(durable);
    }

    /// <summary>
    /// Syncs on the caller's thread and then calls <paramref name="durable"/>: for a caller with nothing else to
    /// do meanwhile, whom a hand-over to the sync's thread would only cost that thread's wake-up.
    /// </summary>
    public void SyncHere(Action<Exception?> durable)
    {
        Exception? failure = null;
        try
        {
            Sync();
        }
        catch (Exception e)
        {
            failure = e;
        }
        durable(failure);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopped = true;
            Monitor.Pulse(_lock);
        }
        _thread.Join();
    }

    private bool Pending => _next is not null || _nextCallbacks.Count > 0;

    private void Run()
    {
        while (true)
        {
            TaskCompletionSource? round;
            List<Action<Exception?>> callbacks;
            lock (_lock)
            {
                while (!Pending && !_stopped)
                    Monitor.Wait(_lock);
                if (!Pending)
                    return;
                round = _next;
                _next = null;
                callbacks = _nextCallbacks;
                _nextCallbacks = _spareCallbacks;
                _spareCallbacks = callbacks;
            }
            Exception? failure = null;
            try
            {
                Sync();
            }
            catch (Exception e)
            {
                failure = e;
            }
            if (failure is null)
                round?.SetResult();
            else
                round?.SetException(failure);
            foreach (var durable in callbacks)
                durable(failure);
            callbacks.Clear();
        }
    }

    /// <summary>
    /// Syncs the log file as it is now, opened anew each time: SQLite deletes and makes it again once every
    /// connection has closed. SQLite locks the database and shared-memory files, never this one, so opening and
    /// closing it here takes none of its locks away.
    /// </summary>
    private void Sync()
    {
        try
        {
            using var wal = File.OpenHandle(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(wal);
        }
        catch (FileNotFoundException)
        {
            // No log: the last connection checkpointed it into the database, synced, and removed it.
        }
    }
}
