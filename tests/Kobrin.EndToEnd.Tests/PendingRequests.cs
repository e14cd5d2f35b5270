using System.Collections.Concurrent;
using Kobrin.Engine.Headless;

namespace Kobrin.EndToEnd.Tests;

/// <summary>
/// The app's HTTP stack with a count of the requests on their way. A request counts until its whole reply is read,
/// so a rig can hold the fake clock while replies are in flight: under load they take longer in real time, and
/// the app's time-outs and connection watches on the fake clock must not count that as the server being slow.
/// </summary>
public sealed class PendingRequests() : DelegatingHandler(new SocketsHttpHandler())
{
    private int count;

    public bool Any => Volatile.Read(ref count) > 0;

    /// <summary>Requests to a path this names are never answered, as by a server that hangs on them; they do not hold the clock.</summary>
    public Func<string, bool>? Unanswered { get; set; }

    /// <summary>Whether the app waits on real work: a reply on its way, or a scene being built on its worker.</summary>
    public bool Busy(HeadlessHost host) => Any || host.Scenes.PendingBuild is { IsCompleted: false };

    /// <summary>Path and query of every request the app sent, in order.</summary>
    public ConcurrentQueue<string> Sent { get; } = new();

    /// <summary>The body of every POST the app sent, by path, in order: what goes over the wire.</summary>
    public ConcurrentQueue<(string Path, string Body)> Posted { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Sent.Enqueue(request.RequestUri!.PathAndQuery);
        if (request.Method == HttpMethod.Post && request.Content is { } content)
            Posted.Enqueue((request.RequestUri.AbsolutePath, await content.ReadAsStringAsync(cancellationToken)));
        if (Unanswered?.Invoke(request.RequestUri!.AbsolutePath) == true)
            await Task.Delay(Timeout.Infinite, cancellationToken);
        Interlocked.Increment(ref count);
        try
        {
            var response = await base.SendAsync(request, cancellationToken);
            await response.Content.LoadIntoBufferAsync(cancellationToken);
            return response;
        }
        finally
        {
            Interlocked.Decrement(ref count);
        }
    }
}
