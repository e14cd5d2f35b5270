/*
 * Covers how message texts become typed records and reach the handlers registered for their type.
 * Deliver feeds a text in through the REST reply path, while handlers are registered on the
 * socket, so both share one registry. That registry ties each type name to a record kind and an
 * ordered list of handlers. Delivery is complete when Deliver returns, which is why the tests
 * assert without pumping frames.
 */
using Kobrin.Client.ServerLink;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;

namespace Kobrin.Client.Tests.ServerLink;

public class DispatchTests : IAsyncLifetime
{
    private const string ErrorText = """{"type":"error","error":{"code":"ER11001","message":"no"}}""";
    private LinkRig rig = null!;

    public async Task InitializeAsync() => rig = await LinkRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    private void Deliver(string text) => rig.RestApi.HandleResponce(200, text);

    [Fact]
    public void First_registration_decides_the_record_kind_of_a_type()
    {
        var seen = new List<IServerResponse>();
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", seen.Add);
        // Both seen.Add delegates have the same target and method and so compare equal. The second
        // registration therefore counts as the same handler, and one record arrives, not two; its
        // kind is still the one registered first.
        rig.Socket.RegisterMessageCallback<AuthenticationResponse>("error", seen.Add);

        Deliver(ErrorText);

        var record = Assert.IsType<ErrorMessageResponse>(Assert.Single(seen));
        Assert.Equal("ER11001", record.error!.code);
    }

    [Fact]
    public void A_handler_registered_twice_runs_once_and_moves_to_the_end()
    {
        var order = new List<string>();
        Action<IServerResponse> a = _ => order.Add("a");
        Action<IServerResponse> b = _ => order.Add("b");
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", a);
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", b);
        // Registering a again does not add a second entry but moves it behind b, so the order is
        // b, a.
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", a);

        Deliver(ErrorText);

        Assert.Equal(["b", "a"], order);
    }

    [Fact]
    public void Unregistering_one_handler_keeps_the_others_until_the_last_is_gone()
    {
        var order = new List<string>();
        Action<IServerResponse> a = _ => order.Add("a");
        Action<IServerResponse> b = _ => order.Add("b");
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", a);
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", b);

        rig.Socket.UnregisterMessageCallback("error", a);
        Deliver(ErrorText);
        rig.Socket.UnregisterMessageCallback("error", b);
        // Removing a handler that is already gone, or one from a type that was never registered,
        // must do nothing and not throw. The second delivery then finds no listener, which leaves
        // the single "b" from the first.
        rig.Socket.UnregisterMessageCallback("error", b);
        rig.Socket.UnregisterMessageCallback("never", b);
        Deliver(ErrorText);

        Assert.Equal(["b"], order);
        // The registry keeps the kind: a new listener gets the same kind without registering it again.
        var later = rig.Listen<AuthenticationResponse>("error");
        Deliver(ErrorText);
        Assert.Empty(later);
    }

    /// <summary>
    /// The cases range from text that is not JSON, through roots that are not objects and a missing
    /// or non-text type, to error members of the wrong shape, a cut-off object and an unregistered
    /// type. None may reach the handler or stop the valid message that follows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\"error\"")]
    [InlineData("""{"data":{}}""")]
    [InlineData("""{"type":5}""")]
    [InlineData("""{"type":null}""")]
    [InlineData("""{"type":"error","error":"a text instead of an object"}""")]
    [InlineData("""{"type":"error","error":{"code":5}}""")]
    [InlineData("""{"type":"error","error":{"code":"ER1"}""")]
    [InlineData("""{"type":"neverRegistered"}""")]
    public void Bad_text_is_dropped_and_the_next_message_is_delivered(string bad)
    {
        var seen = rig.Listen<ErrorMessageResponse>("error");

        Deliver(bad);
        Deliver(ErrorText);

        Assert.Equal("ER11001", Assert.Single(seen).error!.code);
    }

    [Fact]
    public void A_known_type_nobody_listens_to_is_dropped_without_an_error()
    {
        var lines = new List<string>();
        // The filter also matches the longer type name, so the assertions below include the
        // closing quote to tell the two apart.
        Action<string> collect = line => { if (line.Contains("lonelyType")) lock (lines) lines.Add(line); };
        Action<IServerResponse> handler = _ => throw new InvalidOperationException("must not run");
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("lonelyType", handler);
        // Registering and then removing leaves a type whose record kind is known but which has no
        // listener.
        rig.Socket.UnregisterMessageCallback("lonelyType", handler);
        rig.Data.Log.LineWritten += collect;

        Deliver("""{"type":"lonelyType"}""");
        Deliver("""{"type":"lonelyTypeNeverRegistered"}""");

        Assert.Contains(lines, l => l.StartsWith("[message]") && l.Contains("""{"type":"lonelyType"} jsonType: ErrorMessageResponse"""));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]") && l.Contains("""{"type":"lonelyType"}"""));
        // Only the type without a known kind is logged as an error; the known one is logged as an
        // ordinary message with its record kind.
        Assert.Contains(lines, l => l.StartsWith("[error] WS: error in parsing Data ") && l.Contains("lonelyTypeNeverRegistered"));
    }

    [Fact]
    public void Deeply_nested_text_is_dropped()
    {
        var seen = rig.Listen<ErrorMessageResponse>("error");
        // The brackets are balanced, so the text is well formed and only its 5000 levels of
        // nesting can make it be dropped.
        Deliver("{\"type\":\"error\",\"data\":" + new string('[', 5000) + new string(']', 5000) + "}");
        Deliver(ErrorText);
        Assert.Single(seen);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others_nor_later_messages()
    {
        var seen = new List<IServerResponse>();
        // The throwing handler is registered first, so the second runs only if dispatch carries on
        // past the exception. Two deliveries giving two records show that the failure does not
        // remove handlers either.
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", _ => throw new InvalidOperationException("screen bug"));
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", seen.Add);

        Deliver(ErrorText);
        Deliver(ErrorText);

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public async Task Registration_and_dispatch_from_two_threads_stay_consistent()
    {
        var delivered = 0;
        Action<IServerResponse> counting = _ => Interlocked.Increment(ref delivered);
        rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("error", counting);
        // One thread keeps adding and removing handlers for 50 type names, t0 to t49, 400 times
        // each, while the test thread dispatches. Both work on the same registry.
        var churn = Task.Run(() =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                Action<IServerResponse> temp = _ => { };
                rig.Socket.RegisterMessageCallback<ErrorMessageResponse>("t" + (i % 50), temp);
                rig.Socket.UnregisterMessageCallback("t" + (i % 50), temp);
            }
        });
        for (var i = 0; i < 2_000; i++)
            rig.Socket.InvokeMessageCallback("error", new ErrorMessageResponse());
        await churn;

        // Exactly one call per dispatch: the churn may neither lose the counting handler nor run
        // it twice.
        Assert.Equal(2_000, delivered);
    }
}
