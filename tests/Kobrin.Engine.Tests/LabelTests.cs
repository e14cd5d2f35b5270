/*
 * Checks how markup becomes RichText runs and how a Label lays those runs out and draws them. The
 * parser tests compare runs directly, while the label tests render a frame in a headless host and
 * read the recorded draw calls. Expected positions rest on the recorder's text measure, in which a
 * character is half the font size wide, so 10 at font size 20.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class LabelTests
{
    /// <summary>
    /// Swaps the dollar sign for another glyph when text is parsed. Label tests pass it through the
    /// host's TextGlyphs.
    /// </summary>
    private static readonly IReadOnlyDictionary<char, char> Rupee = new Dictionary<char, char> { ['$'] = '₹' };

    [Theory]
    [InlineData("Win $50", "Win ₹50")]
    [InlineData("US$ 5", "US₹ 5")]
    [InlineData("<sprite name=ST_Gem_HUD> 100", "[ST_Gem_HUD] 100")]
    [InlineData("Entry <sprite name=\"Ads\">", "Entry [Ads]")]
    [InlineData("<sprite=\"Icons\" name='Coin'>x2", "[Coin]x2")]
    [InlineData("<b>$10</b> bonus<br>now", "₹10 bonus\nnow")]
    [InlineData("a <b c", "a <b c")]
    [InlineData("1 < 2 > 0 <foo>", "1 < 2 > 0 <foo>")]
    [InlineData("<sprite name=>", "<sprite name=>")]
    [InlineData("", "")]
    public void RichTextParsesSpritesAndTheGlyphsItIsGiven(string markup, string expected)
    {
        var runs = RichText.Parse(markup, Rupee);
        // Sprites are written in brackets so that one string can show both kinds of run. Bold tags
        // vanish, a br tag becomes a line break, and malformed or unknown tags stay as typed.
        Assert.Equal(expected, string.Concat(runs.Select(r => r.IsSprite ? $"[{r.Sprite}]" : r.Text)));
    }

    [Fact]
    public void ColourTagsNestAndUnknownColoursStayAsText()
    {
        // Closing the inner colour returns to the outer red. The unknown colour opens no run of
        // its own, so its tag joins the plain text before it, while its closing tag is dropped.
        var runs = RichText.Parse("<color=#FF0000>red <color=green>green</color> red</color> plain <color=nope>x</color>");
        Assert.Equal(
            [new RichRun("red ", new Color(255, 0, 0), null), new RichRun("green", Color.Green, null),
             new RichRun(" red", new Color(255, 0, 0), null), new RichRun(" plain <color=nope>x", null, null)],
            runs);
    }

    [Fact]
    public void ALabelDrawsTextAndInlineIconsThroughTheRenderer()
    {
        var (host, scene) = TestScene.Start();
        host.TextGlyphs = Rupee;
        scene.Add(new Label("Fee", "$25 or <sprite name=ST_Gem_HUD>40") { Position = new(10, 20), Size = new(400, 40), FontSize = 20, LineSpacing = 1 });

        host.Frame();

        var calls = host.Recorder.Calls.Where(c => c.Kind is DrawKind.Text or DrawKind.Texture).ToList();
        Assert.Equal(3, calls.Count);
        Assert.Equal("₹25 or ", host.Recorder.TextOf(calls[0]));
        // Seven characters of 10 make 70, so the icon starts at 10 + 70 = 80. It is a square of
        // the font size, which puts the last text at 100.
        Assert.Equal(new Rect(10, 20, 70, 20), calls[0].Rect);
        Assert.Equal("ST_Gem_HUD", calls[1].Texture);
        Assert.Equal(new Rect(80, 20, 20, 20), calls[1].Rect);
        Assert.Equal("40", host.Recorder.TextOf(calls[2]));
        Assert.Equal(100, calls[2].Rect.X);
    }

    [Fact]
    public void TextSetAsCharactersDrawsAndWrapsAsTheSameStringWouldAndMarkupStillParses()
    {
        var (host, scene) = TestScene.Start();
        host.TextGlyphs = Rupee;
        var fromString = scene.Add(new Label("A", "Win $50 today now") { Size = new(100, 100), FontSize = 20, LineSpacing = 1 });
        var fromChars = scene.Add(new Label("B") { Position = new(0, 200), Size = new(100, 100), FontSize = 20, LineSpacing = 1 });
        fromChars.SetText("Win $50 today now");
        host.Frame();
        // The second label sits 200 lower, and the remainder by 200 removes that offset so both
        // halves of the list can be compared.
        var drawn = host.Recorder.Calls.Where(c => c.Kind == DrawKind.Text).Select(c => (host.Recorder.TextOf(c), c.Rect.X, c.Rect.Y % 200)).ToList();
        Assert.Equal(drawn.Take(drawn.Count / 2), drawn.Skip(drawn.Count / 2));
        // Text gives back the characters as set, and the glyph swap shows up in the runs alone.
        Assert.Equal("Win $50 today now", fromChars.Text);
        Assert.Equal("Win ₹50 today now", Assert.Single(fromChars.Runs).Text);

        fromChars.SetText("12:00");
        Assert.Equal("12:00", fromChars.Text);
        fromChars.SetText("<sprite name=Gem>3");
        // A sprite run has no text, so it counts as an empty string here.
        Assert.Equal(["", "3"], fromChars.Runs.Select(r => r.Text ?? ""));
        fromChars.Text = "plain again";
        Assert.Equal("plain again", fromChars.Text);
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndLinesAlign()
    {
        var (host, scene) = TestScene.Start();
        var label = scene.Add(new Label("Rules", "aaaa bbbb cc") { Size = new(100, 100), FontSize = 20, LineSpacing = 1, Align = TextAlign.Center });

        host.Frame();

        Assert.Equal(["aaaa bbbb", "cc"], host.Recorder.Texts());
        Assert.Equal(2, label.LineCount);
        var lines = host.Recorder.Calls.Where(c => c.Kind == DrawKind.Text).ToList();
        // Ten characters fit in a width of 100. The first line has nine, 90 wide, and is centred
        // at (100 - 90) / 2 = 5; the second is 20 wide and starts at 40.
        Assert.Equal(new Rect(5, 0, 90, 20), lines[0].Rect);
        Assert.Equal(new Rect(40, 20, 20, 20), lines[1].Rect);

        label.Wrap = false;
        host.Frame();
        Assert.Equal(["aaaa bbbb cc"], host.Recorder.Texts());
    }
}
