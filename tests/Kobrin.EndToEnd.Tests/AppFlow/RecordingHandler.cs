namespace Kobrin.EndToEnd.Tests.AppFlow;

/// <summary>Passes every request on towards the real network stack and keeps its method and path, in sending order.</summary>
public sealed class RecordingHandler(PendingRequests pending) : DelegatingHandler(pending)
{
    private readonly List<string> sent = [];

    public IReadOnlyList<string> Sent
    {
        get
        {
            lock (sent)
                return sent.ToList();
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (sent)
            sent.Add(request.Method.Method + " " + request.RequestUri!.PathAndQuery);
        return base.SendAsync(request, cancellationToken);
    }
}
