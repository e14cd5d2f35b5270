/*
 * Checks that a service derived from SingletonService has one live instance per host. Each test
 * builds a HeadlessHost and gets the service through Instance, which finds the registered one or
 * creates it under the persistent scene root. The tests pin what follows from that: a later
 * duplicate removes itself, a destroyed instance is replaced on the next call, and two hosts share
 * nothing.
 */
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public class SingletonServiceTests
{
    public sealed class CounterService : SingletonService<CounterService>
    {
        public int Frames;
        protected override void OnUpdate(double dt) => Frames++;
    }

    [Fact]
    public void A_second_instance_in_a_newly_loaded_scene_destroys_itself_and_the_first_keeps_running()
    {
        var host = new HeadlessHost();
        // Built outside the scene factory so that the test still holds the object after it has
        // destroyed itself.
        var second = new CounterService();
        host.Scenes.Register("First", () => { var s = new Scene(); s.Add(new CounterService()); return s; });
        host.Scenes.Register("Second", () => { var s = new Scene(); s.Add(second); return s; });
        host.LoadScene("First");
        var first = CounterService.Instance(host);

        host.LoadScene("Second");
        host.RunFrames(3);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, CounterService.Instance(host));
        Assert.Same(host.Scenes.Persistent, first.Parent);
        Assert.Equal(0, second.Frames);
        // Three updates come from RunFrames and two more pass during the LoadScene calls, so the
        // first instance kept updating across the scene change.
        Assert.Equal(5, first.Frames);
    }

    [Fact]
    public void The_instance_getter_creates_one_named_after_the_service_when_none_exists()
    {
        var host = new HeadlessHost();

        var made = CounterService.Instance(host);

        Assert.Equal("CounterService", made.Name);
        Assert.Same(host.Scenes.Persistent, made.Parent);
        Assert.Same(made, CounterService.Instance(host));
        Assert.True(made.IsRegisteredInstance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        var host = new HeadlessHost();
        var gone = CounterService.Instance(host);
        gone.Destroy();

        var fresh = CounterService.Instance(host);

        Assert.NotSame(gone, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Each_host_has_its_own_instance()
    {
        Assert.NotSame(CounterService.Instance(new HeadlessHost()), CounterService.Instance(new HeadlessHost()));
    }
}
