/*
 * Tests scrolling a list so that a chosen row is centred, either at once or as a timed glide.
 * Start builds a list 400 high with rows of 100 and lays it out, because the position calculation
 * needs the row and content sizes. Positions are normalized, with 1 at the top and 0 at the
 * bottom. Glide tests advance the host's time and read the position along the way.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public sealed class ScrollViewFocusFunctionsTests
{
    /// <summary>A vertical list 400 high of <paramref name="rows"/> rows 100 high, on a scene of the headless host.</summary>
    private static (HeadlessHost Host, ScrollView List, List<Node> Rows) Start(int rows)
    {
        var host = new HeadlessHost();
        host.Scenes.Register("list", () => new Scene());
        var scene = host.LoadScene("list");
        var list = scene.Add(new ScrollView("List") { Size = new Vector2(300, 400) });
        var items = Enumerable.Range(0, rows).Select(i => list.Content.Add(new Node("Row" + i) { Size = new Vector2(300, 100) })).ToList();
        list.Layout();
        return (host, list, items);
    }

    /// <summary>
    /// Row 5 of ten has its centre at 550, and half the view is 200, so the offset from the top is
    /// 350. The scroll range is 1000 - 400 = 600, giving 1 - 350/600, about 0.417. Row 9 would need
    /// 750 and is limited to 600, hence 0.
    /// </summary>
    [Theory]
    // Content shorter than the view: the position stays.
    [InlineData(3, 0, 1f)]
    [InlineData(3, 2, 1f)]
    // Ten rows: the first is at the top (1), the last at the bottom (0), the middle in between.
    [InlineData(10, 0, 1f)]
    [InlineData(10, 9, 0f)]
    [InlineData(10, 5, 1 - 350f / 600)]
    public void An_item_is_centred_as_far_as_the_list_allows(int rows, int item, float expected)
    {
        var (_, list, items) = Start(rows);

        var position = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(list, items[item]);

        Assert.Equal(expected, position.Y, 4);
        ScrollViewFocusFunctions.FocusOnItem(list, items[item]);
        Assert.Equal(expected, list.NormalizedPosition.Y, 4);
    }

    /// <summary>
    /// Duration is 1 / speed seconds: 0.5 for speed 2 and a third of a second for speed 3.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5)]
    [InlineData(3f, 1 / 3d)]
    public void A_glide_lasts_one_over_its_speed_and_eases_in_and_out(float speed, double seconds)
    {
        var (host, list, items) = Start(10);

        ScrollViewFocusFunctions.FocusOnItemCoroutine(list, items[9], speed);
        host.RunSeconds(seconds / 2);
        // Half the time: the eased curve is at its middle.
        Assert.InRange(list.NormalizedPosition.Y, 0.4f, 0.6f);
        // Two extra frames absorb the rounding of time to whole frames, so the end position can be
        // compared exactly.
        host.RunSeconds(seconds / 2 + 2 * HeadlessHost.FrameTime);
        Assert.Equal(0f, list.NormalizedPosition.Y);
        Assert.Equal((0f, 0.5f, 1f), (ScrollViewFocusFunctions.EaseInOutCubic(0), ScrollViewFocusFunctions.EaseInOutCubic(0.5f), ScrollViewFocusFunctions.EaseInOutCubic(1)));
    }

    [Fact]
    public void A_second_glide_takes_over_from_where_the_first_has_reached()
    {
        var (host, list, items) = Start(10);
        ScrollViewFocusFunctions.FocusOnItemCoroutine(list, items[9], 2);
        // A quarter of a second is half of this glide, so the list is well away from both ends
        // when the second one begins.
        host.RunSeconds(0.25);
        var reached = list.NormalizedPosition.Y;

        ScrollViewFocusFunctions.FocusOnItemCoroutine(list, items[0], 2);
        host.Frame();
        // After one frame the position still equals the reached value to three decimals, so the
        // new glide does not jump back to a start of its own.
        Assert.Equal(reached, list.NormalizedPosition.Y, 3);
        // The second glide needs 0.5 seconds. Ending at exactly 1 also shows that the first glide
        // no longer pulls towards 0.
        host.RunSeconds(0.6);
        Assert.Equal(1f, list.NormalizedPosition.Y);
    }
}
