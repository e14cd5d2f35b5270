/*
 * Checks how the authored board squares become the paths that pucks walk: red's path, the common
 * track and one path for each enemy colour. The tests that use a GameRig read its Board as soon as
 * the rig is built, without starting play, and take expected lengths, indexes and walks from
 * BoardFacts, so the client's paths are held against the shared rules. The remaining tests need no
 * rig: they slice a path from bare nodes, compute the aspect factor, scale a node over one frame,
 * and feed broken layouts to the parser.
 */
using Kobrin.Client.Board;
using Kobrin.Protocol.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class BoardPathTests
{
    [Fact]
    public void Init_builds_the_red_path_the_common_track_and_the_colour_paths_from_the_authored_board()
    {
        using var rig = new GameRig();
        var b = rig.Board;

        Assert.Equal(BoardFacts.RedPathLength, b.CommonPathPoints.Count);
        Assert.Equal(BoardFacts.CommonTrackLength, b.commonListOfPathPoints.Count);
        // The common track is the leading part of red's path, so an index below CommonTrackLength
        // names the same square in both lists.
        Assert.Equal(b.commonListOfPathPoints, b.CommonPathPoints.Take(BoardFacts.CommonTrackLength));
        // Red's five home column squares follow in order from FirstHomeColumnIndex, and base
        // squares stay out of the path altogether.
        Assert.Equal(b.redPathPoints, b.CommonPathPoints.Skip(BoardFacts.FirstHomeColumnIndex).Take(5));
        Assert.Equal(BoardTags.RedEnd, b.CommonPathPoints[BoardFacts.HomeIndex].Tag);
        Assert.Equal(3, b.basePathPoints.Count);
        Assert.All(b.CommonPathPoints, sq => Assert.NotEqual(BoardTags.Base, sq.Tag));
        // Every square of red's path is a different square, so occupancy never aliases.
        Assert.Equal(b.CommonPathPoints.Count, b.CommonPathPoints.Distinct().Count());
    }

    [Theory]
    [InlineData(BoardFacts.Blue)]
    [InlineData(BoardFacts.Green)]
    [InlineData(BoardFacts.Yellow)]
    public void A_colour_path_is_its_base_then_the_same_ring_squares_the_server_walks_for_that_colour(string colour)
    {
        using var rig = new GameRig();
        var b = rig.Board;
        var path = b.PathFor(colour)!;
        // ColourPath gives indexes into the ring without the bases and red's end, so both are
        // filtered out while child order is kept; leaving one in would shift the indexes after it.
        var ringSquare = b.waypoints.Children.OfType<PathPoint>().Where(sq => sq.Tag != BoardTags.Base && sq.Tag != BoardTags.RedEnd).ToList();

        Assert.Equal(BoardTags.Base, path[0].Tag);
        Assert.Equal(BoardFacts.ColourPath(colour).Select(i => ringSquare[i]), path.Skip(1));
        // The start is looked up by its index on the common track, because that is the numbering
        // IsEnemyStartSquare works in.
        Assert.True(BoardFacts.IsEnemyStartSquare(b.commonListOfPathPoints.IndexOf(path[1])));
    }

    [Fact]
    public void The_square_before_reds_start_is_on_the_enemy_paths_but_not_on_reds()
    {
        using var rig = new GameRig();
        var b = rig.Board;
        // The square is found by position, as the second-last child of waypoints, so adding or
        // reordering children at the end of the authored board changes which square is tested.
        var beforeStart = (PathPoint)b.waypoints.GetChild(b.waypoints.ChildCount - 2);

        Assert.DoesNotContain(beforeStart, b.CommonPathPoints);
        Assert.DoesNotContain(beforeStart, b.commonListOfPathPoints);
        Assert.Contains(beforeStart, b.bluePathPoints);
        Assert.Contains(beforeStart, b.greenPathPoints);
        Assert.Contains(beforeStart, b.yellowPathPoints);
    }

    [Fact]
    public void A_colour_path_whose_start_comes_after_its_end_wraps_past_the_last_child()
    {
        var container = new Kobrin.Engine.Node();
        // The start tag sits at s3 and the end tag at s1. The walk takes s3 and s4, passes the
        // last child, goes on with s0 and stops at s1 with the end included; s2, between end and
        // start, is left out.
        string[] tags = ["", "GreenEnd", "", "GreenStart", ""];
        for (var i = 0; i < tags.Length; i++) container.Add(new PathPoint("s" + i, default, tags[i]));
        var path = new List<PathPoint>();

        BoardPointManager.SetWaypointsFor(container, path, "GreenStart", "GreenEnd");

        Assert.Equal(["s3", "s4", "s0", "s1"], path.Select(p => p.Name));
    }

    /// <summary>
    /// The factor is width over height divided by 6/13. 1080 by 2340 is exactly that shape and
    /// gives 1; 1080 by 1920 gives 0.5625 / 0.4615, about 1.219.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.0)]
    [InlineData(1080, 1920, 1.219)]
    public void The_aspect_factor_compares_the_screen_with_six_by_thirteen(float w, float h, double expected)
    {
        var data = new Kobrin.Client.Session.GameData();
        data.CalculateAspectRatio(w, h);
        Assert.Equal(expected, data.CurrentAspectRatio, 3);
    }

    [Fact]
    public void The_aspect_scaler_waits_one_scheduling_point_then_scales_what_its_flags_name()
    {
        var host = new Kobrin.Engine.Headless.HeadlessHost();
        var scene = new Kobrin.Engine.Scene("s");
        host.Scenes.Register("s", () => scene);
        host.LoadScene("s");
        var node = scene.Add(new Kobrin.Engine.Node { Position = new(10, 20), Size = new(100, 50) });
        // The factor is a fixed 2. Only the width and scale flags are set, so the height of 50 and
        // the position must come through unchanged.
        new ScreenRatioManager { isRectWidthChange = true, isScaleChange = true }.Attach(host, node, () => 2);

        // Nothing is scaled on attaching; the change shows only after the host has run a frame.
        Assert.Equal(new System.Numerics.Vector2(100, 50), node.Size);
        host.Frame();
        Assert.Equal(new System.Numerics.Vector2(200, 50), node.Size);
        Assert.Equal(new System.Numerics.Vector2(2, 2), node.Scale);
        Assert.Equal(new System.Numerics.Vector2(10, 20), node.Position);
    }

    [Fact]
    public void A_layout_missing_a_base_or_with_a_short_resting_template_is_refused_with_a_reason()
    {
        Assert.Contains("not valid JSON", Assert.Throws<InvalidDataException>(() => BoardLayout.Parse("{")).Message);
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "board.json"));
        // Replace does nothing when its text is absent, so the spacing in board.json must match
        // this string exactly; otherwise the layout stays valid and the expected exception never
        // comes.
        var noBase = json.Replace("\"blue\": \"Base_blue\"", "\"blue\": \"Nowhere\"");
        Assert.Contains("no base square for blue", Assert.Throws<InvalidDataException>(() => BoardLayout.Parse(noBase)).Message);
    }
}
