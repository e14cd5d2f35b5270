namespace Kobrin.Server.Hosting;

/// <summary>
/// The lifetime of a server started inside another program. The default console lifetime takes SIGTERM and
/// Ctrl+C for itself: it would cancel a start under way (the host program then dies of the exception) or stop the
/// server alone and leave the program running without it. The host program owns the process's signals and stops
/// the server by disposing it.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
