using System.Runtime.InteropServices;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// The calls the game writer makes for every row, straight into the SQLite library the provider has loaded. The
/// provider's own calls go through an interface and hand the statement over as a safe handle, taking a reference
/// on it and letting it go around every call: with eight binds a row that was a fifth of the writer's time. The writer
/// owns its statements for as long as it uses them, so it passes their pointers. A bind only stores a value in the
/// statement, so it runs without the transition to native code that a call which may block (a step) needs.
/// </summary>
internal static class SqliteNative
{
    private const string Library = "e_sqlite3";

    [DllImport(Library, EntryPoint = "sqlite3_bind_int64")]
    [SuppressGCTransition]
    public static extern int BindInt64(nint statement, int index, long value);

    [DllImport(Library, EntryPoint = "sqlite3_bind_null")]
    [SuppressGCTransition]
    public static extern int BindNull(nint statement, int index);

    [DllImport(Library, EntryPoint = "sqlite3_step")]
    public static extern int Step(nint statement);

    [DllImport(Library, EntryPoint = "sqlite3_reset")]
    public static extern int Reset(nint statement);
}
