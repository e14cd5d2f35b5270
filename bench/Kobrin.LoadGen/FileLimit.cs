using System.Runtime.InteropServices;

namespace Kobrin.LoadGen;

/// <summary>
/// Every game is a socket at each end: ten thousand games need more descriptors than a shell's usual limit.
/// The soft limit is raised as far as needed (and the hard one too, where the process may), for this process
/// and the server it starts.
/// </summary>
public static class FileLimit
{
    private const int NoFile = 7; // RLIMIT_NOFILE on Linux

    public static void Raise(long needed)
    {
        if (!OperatingSystem.IsLinux() || GetRLimit(NoFile, out var limit) != 0 || limit.Current >= (ulong)needed)
            return;
        var wanted = new RLimit { Current = (ulong)needed, Max = Math.Max(limit.Max, (ulong)needed) };
        if (SetRLimit(NoFile, ref wanted) == 0)
            return;
        wanted = new RLimit { Current = limit.Max, Max = limit.Max };
        SetRLimit(NoFile, ref wanted);
        Console.Error.WriteLine($"file descriptors: {needed} wanted, {limit.Max} allowed");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetRLimit(int resource, out RLimit limit);

    [DllImport("libc", EntryPoint = "setrlimit")]
    private static extern int SetRLimit(int resource, ref RLimit limit);
}
