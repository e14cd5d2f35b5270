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
                var wake = _next is null;
                _next ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (wake)
                    Monitor.Pulse(_lock);
                return _next.Task;
            }
        }
        // Shut down: the caller syncs for itself.
        Sync();
        return Task.CompletedTask;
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

    private void Run()
    {
        while (true)
        {
            TaskCompletionSource round;
            lock (_lock)
            {
                while (_next is null && !_stopped)
                    Monitor.Wait(_lock);
                if (_next is null)
                    return;
                round = _next;
                _next = null;
            }
            try
            {
                Sync();
                round.SetResult();
            }
            catch (Exception e)
            {
                round.SetException(e);
            }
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
