/*
 * Checks the two ways the client tests its connection: the health request to the server, run as a
 * routine that reports through a callback, and the immediate internet check. The tests start the
 * routine and pump frames until the callback has set the result.
 */
namespace Kobrin.Client.Tests.ServerLink;

public class ConnectivityTests : IAsyncLifetime
{
    private LinkRig rig = null!;

    public async Task InitializeAsync() => rig = await LinkRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    [Fact]
    public void Health_check_reports_a_backend_that_answers()
    {
        // Null means the callback has not run yet, which keeps "no answer so far" apart from a
        // false answer.
        bool? result = null;
        rig.Host.Routines.Start(rig.Data.CheckAPIHeartBeat(ok => result = ok));
        rig.Pump(() => result is not null);
        Assert.True(result);
        Assert.Single(rig.Server.RequestsTo("splash/health/"));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void Health_check_counts_an_http_error_as_unreachable(int status)
    {
        // The server does answer here, but with an error status, and that must count the same as
        // no connection.
        rig.Server.Reply = (_, _) => Task.FromResult((status, ""));
        bool? result = null;
        rig.Host.Routines.Start(rig.Data.CheckAPIHeartBeat(ok => result = ok));
        rig.Pump(() => result is not null);
        Assert.False(result);
    }

    [Fact]
    public void Health_check_gives_up_after_five_seconds_of_silence()
    {
        rig.Server.Reply = async (_, _) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30));
            return (200, "{}");
        };
        bool? result = null;
        rig.Host.Routines.Start(rig.Data.CheckAPIHeartBeat(ok => result = ok));
        // The request has to be under way before time is advanced. At 4.9 seconds there is no
        // result yet; at 5.1 the check has given up, long before the server's 30 second delay
        // ends.
        rig.Pump(() => rig.Server.Requests.Count == 1);

        rig.RunSeconds(4.9);
        Assert.Null(result);
        rig.RunSeconds(0.2);
        rig.Pump(() => result is not null);
        Assert.False(result);
    }

    [Fact]
    public void The_offline_switch_fails_both_checks_without_traffic()
    {
        // Checked once while online, so the later false can only come from the switch.
        Assert.True(rig.Data.CheckInternetConnection());
        rig.Offline = true;
        Assert.False(rig.Data.CheckInternetConnection());
        bool? result = null;
        rig.Host.Routines.Start(rig.Data.CheckAPIHeartBeat(ok => result = ok));
        rig.Pump(() => result is not null);
        Assert.False(result);
        Assert.Empty(rig.Server.Requests);
    }
}
