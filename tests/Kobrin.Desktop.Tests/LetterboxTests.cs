/*
 * Checks the arithmetic that fits a 540 by 1170 screen into a window, maps window points back to
 * it, and compares window shapes with 6:13.
 */
using System.Numerics;
using Kobrin.Engine.Raylib;

namespace Kobrin.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w/540 and h/1170, and each bar is half of what is left: 270 by
    /// 1000 gives 0.5, a height of 585 and bars of (1000 - 585) / 2 = 207.5.
    /// </summary>
    [Theory]
    // window w, h → scale, bar x, bar y
    [InlineData(540, 1170, 1f, 0f, 0f)]
    [InlineData(1080, 2340, 2f, 0f, 0f)]
    [InlineData(1000, 1170, 1f, 230f, 0f)]   // wide: bars left and right
    [InlineData(540, 1370, 1f, 0f, 100f)]    // tall: bars above and below
    [InlineData(270, 1000, 0.5f, 0f, 207.5f)]
    public void Fits_the_phone_screen_uniformly_and_centres_it(int w, int h, float scale, float x, float y)
    {
        var box = Letterbox.Fit(w, h, 540, 1170);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(x, box.OffsetX, 3);
        Assert.Equal(y, box.OffsetY, 3);
        Assert.Equal(540 * scale, box.Width, 3);
    }

    [Fact]
    public void Maps_a_window_point_back_to_the_virtual_screen()
    {
        // Scale 1 with side bars of 230, so window x 500 maps to 270.
        var box = Letterbox.Fit(1000, 1170, 540, 1170);

        Assert.Equal(new Vector2(0, 0), box.ToVirtual(new Vector2(230, 0)));
        Assert.Equal(new Vector2(270, 585), box.ToVirtual(new Vector2(500, 585)));
        Assert.True(box.ToVirtual(new Vector2(100, 10)).X < 0, "a point on the bar lies outside the screen");
    }

    /// <summary>
    /// A window of size zero would give scale 0, and mapping back divides by the scale.
    /// </summary>
    [Fact]
    public void A_minimised_window_keeps_the_mapping_finite()
    {
        var box = Letterbox.Fit(0, 0, 540, 1170);

        Assert.True(float.IsFinite(box.ToVirtual(new Vector2(5, 5)).X));
    }

    /// <summary>
    /// The factor is (w/h) / (6/13): 1080 by 2400 gives 0.45 × 13/6 = 0.975.
    /// </summary>
    [Theory]
    [InlineData(540, 1170, 1.0)]
    [InlineData(1080, 2340, 1.0)]
    [InlineData(720, 1400, 1.1143)]
    [InlineData(1080, 2400, 0.975)]
    public void Aspect_factor_is_relative_to_six_by_thirteen(int w, int h, double expected)
    {
        Assert.Equal(expected, RaylibWindow.AspectOf(w, h), 3);
    }
}
