/*
 * Tests the retriever that reads one-time codes from a local outbox file instead of a phone's
 * messages. Tests obtain it through OutboxSmsRetriever.For, append JSON lines to the outbox, and
 * advance the headless host so that its polling runs. Codes come back through the callback given
 * to StartListening. The host's time moves when RunSeconds is called, so an appended line has no
 * effect until then.
 */
using Kobrin.Client.Platform;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Platform;

public sealed class OutboxSmsRetrieverTests : IDisposable
{
    private const string Pattern = "([0-9]{4})";
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-retriever-").FullName;
    private readonly HeadlessHost host = new();
    private string Outbox => Path.Combine(folder, "sms-outbox.jsonl");

    [Fact]
    public void A_code_sent_to_the_number_is_handed_over_once_with_status_zero()
    {
        var retriever = OutboxSmsRetriever.For(host, new Uri("http://127.0.0.1:5123/backbone/api/v1/"), Outbox);
        var codes = new List<(string, int)>();
        retriever.StartListening("9876543210", Pattern, (code, status) => codes.Add((code, status)));
        host.RunSeconds(1);
        Assert.Empty(codes);

        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"1234 is your OTP","sent_at":"now"}""" + "\n");
        // Two polling periods guarantee a poll after the line was written. That poll delivers 1234
        // and ends the listening, which is why 5678 below is not reported.
        host.RunSeconds(OutboxSmsRetriever.PollSeconds * 2);
        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"5678 is your OTP","sent_at":"now"}""" + "\n");
        host.RunSeconds(1);

        Assert.Equal([("1234", 0)], codes);
    }

    [Fact]
    public void Stopping_ends_the_listening()
    {
        var retriever = OutboxSmsRetriever.For(host, new Uri("http://localhost:5123/"), Outbox);
        var codes = new List<string>();
        retriever.StartListening("9876543210", Pattern, (code, _) => codes.Add(code));
        retriever.StopListening();

        // The line would match both number and pattern, so an empty list can be put down to
        // StopListening.
        File.AppendAllText(Outbox, """{"to":"+919876543210","text":"1234 is your OTP"}""" + "\n");
        host.RunSeconds(1);

        Assert.Empty(codes);
    }

    /// <summary>
    /// A row fails one condition at a time: the first two name a host that is not loopback, and the
    /// third has a loopback host but no outbox path. The "outbox" text is a mere flag, since the
    /// test passes the Outbox property whenever it is not null.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/backbone/api/v1/", "outbox")]
    [InlineData("http://192.168.1.20:5000/backbone/api/v1/", "outbox")]
    [InlineData("http://127.0.0.1:5000/backbone/api/v1/", null)]
    public void Off_for_a_server_elsewhere_or_without_a_readable_outbox(string server, string? outbox) =>
        Assert.IsType<NoSmsRetriever>(OutboxSmsRetriever.For(host, new Uri(server), outbox is null ? null : Outbox));

    [Fact]
    public void The_phone_number_hint_never_fills()
    {
        var retriever = OutboxSmsRetriever.For(host, new Uri("http://127.0.0.1:5000/"), Outbox);
        var hints = 0;
        retriever.RequestPhoneNumberHint((_, _) => hints++);
        host.RunSeconds(1);
        Assert.Equal(0, hints);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
