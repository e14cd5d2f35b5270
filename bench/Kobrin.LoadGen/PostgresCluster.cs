/*
 * Wraps a shell script that creates and removes a temporary database cluster. StartAsync finds the
 * script, runs it and keeps the folder it prints; DisposeAsync hands that folder back to the
 * script to stop the cluster. Both wait for the script to exit and throw if it fails.
 */
using System.Diagnostics;

namespace Kobrin.LoadGen;

/// <summary>A throwaway PostgreSQL cluster started and removed by the repository's scripts/pg-cluster.sh, as the tests do.</summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private readonly string _script;
    private readonly string _folder;

    private PostgresCluster(string script, string folder, string connectionString)
    {
        _script = script;
        _folder = folder;
        ConnectionString = connectionString;
    }

    /// <summary>An administrator's connection string to the cluster's "postgres" database.</summary>
    public string ConnectionString { get; }

    public static async Task<PostgresCluster> StartAsync()
    {
        var script = FindScript();
        // The script prints the folder, then the connection string; dropping empty entries keeps
        // the final newline from counting as a third line.
        var lines = (await RunAsync(script, "start")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 2)
            throw new InvalidOperationException("pg-cluster.sh start did not print a folder and a connection string");
        return new PostgresCluster(script, lines[0], lines[1]);
    }

    public async ValueTask DisposeAsync() => await RunAsync(_script, "stop", _folder);

    private static async Task<string> RunAsync(string script, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true };
        // ArgumentList passes each value as one argument, so a folder with spaces needs no
        // quoting.
        info.ArgumentList.Add(script);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Output is drained before waiting for the exit; otherwise a full pipe could block the
        // script and this wait with it.
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"pg-cluster.sh {args[0]} failed with exit code {process.ExitCode}");
        return output;
    }

    /// <summary>The script of the repository this program was built in.</summary>
    private static string FindScript()
    {
        // Climbs from the build output folder towards the root, so the nearest ancestor holding
        // the script wins and the working directory doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "scripts", "pg-cluster.sh");
            if (File.Exists(script))
                return script;
        }
        throw new FileNotFoundException("scripts/pg-cluster.sh was not found above " + AppContext.BaseDirectory);
    }
}
