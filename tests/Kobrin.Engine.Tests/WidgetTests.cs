/*
 * Drives the engine's widgets through a headless host and checks what a player would see or cause.
 * Nearly every test takes a fresh host and scene from TestScene.Start, adds widgets, then sends
 * taps, drags, wheel turns or typed text through the host and reads the widgets' state, their
 * events or the recorded draw calls. Tests that read rectangles or draw calls run host.Frame
 * first, since the results come from a processed frame. Expected numbers follow from the sizes,
 * spacing and padding set in the same test.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Only the first tap counts. The second press starts on the button but is released at (150,
    /// 150), outside its 100x50 area, and the third tap meets a disabled button. The probe covers
    /// the same spot and its log must stay empty, so the button swallows input meant for it even
    /// while disabled.
    /// </summary>
    [Fact]
    public void AButtonClicksOnReleaseInsideOnlyAndNotWhenDisabled()
    {
        var (host, scene) = TestScene.Start();
        var log = new List<string>();
        var below = scene.Add(new Probe(log, "below", 0, 0, 200, 200));
        var button = scene.Add(new Button("Play", "PLAY") { Size = new(100, 50) });
        var clicks = 0;
        button.OnClick += () => clicks++;

        host.Tap(button);
        host.Input.SetPointer(new Vector2(10, 10), true);
        host.Frame();
        host.Input.SetPointer(new Vector2(150, 150), false);
        host.Frame();
        button.Interactable = false;
        host.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Empty(log);
        Assert.NotNull(below);
    }

    /// <summary>
    /// Tapping the toggle that is already on changes nothing, so a group can't be tapped down to
    /// none. The order in the log is part of the rule: the old toggle reports False before the new
    /// one reports True. IsOn is set before the handlers are attached, so the initial state isn't
    /// logged.
    /// </summary>
    [Fact]
    public void TogglesFlipAndAGroupKeepsOneOn()
    {
        var (host, scene) = TestScene.Start();
        var group = new ToggleGroup();
        var all = scene.Add(new Toggle("All") { Size = new(50, 50), Group = group, IsOn = true });
        var cash = scene.Add(new Toggle("Cash") { Position = new(60, 0), Size = new(50, 50), Group = group });
        var changes = new List<string>();
        all.OnValueChanged += on => changes.Add($"all:{on}");
        cash.OnValueChanged += on => changes.Add($"cash:{on}");

        host.Tap(cash);
        host.Tap(cash);

        Assert.Equal(["all:False", "cash:True"], changes);
        Assert.Same(cash, group.ActiveToggle);
    }

    /// <summary>
    /// Row one holds eleven digits once letters, dash and space are dropped, and the cap of 10 cuts
    /// the last 9. A MaxLength of 0 means no cap, as "ab 12" survives whole. In the last row the
    /// two backspaces erase 1 and 2 before 345 arrives.
    /// </summary>
    [Theory]
    [InlineData(true, 10, "98a76-54 3210xyz9", "9876543210")]
    [InlineData(true, 4, "123456", "1234")]
    [InlineData(false, 0, "ab 12", "ab 12")]
    [InlineData(true, 6, "12\b\b345", "345")]
    public void TypedTextIsFilteredAndCapped(bool numeric, int maxLength, string typed, string expected)
    {
        var (host, scene) = TestScene.Start();
        var field = scene.Add(new InputField("Mobile") { Size = new(300, 60), Numeric = numeric, MaxLength = maxLength });
        host.Tap(field);

        host.TypeText(typed);

        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// "99" is typed before any field has focus and is lost. The newline submits "123" and ends
    /// editing, so the "4" that follows is lost too, although the cap of 4 leaves room for it.
    /// OnValueChanged fires once per accepted character, and a tap on empty space clears the focus.
    /// </summary>
    [Fact]
    public void TypedDigitsGoToTheFieldLastTappedAndSubmitEndsEditing()
    {
        var (host, scene) = TestScene.Start();
        var otp = scene.Add(new InputField("Otp") { Size = new(300, 60), Numeric = true, MaxLength = 4 });
        var mobile = scene.Add(new InputField("Mobile") { Position = new(0, 100), Size = new(300, 60), Numeric = true });
        var values = new List<string>();
        var submitted = new List<string>();
        otp.OnValueChanged += values.Add;
        otp.OnSubmit += submitted.Add;

        host.TypeText("99");
        host.Tap(otp);
        host.TypeText("12");
        host.TypeText("3\n");
        host.TypeText("4");
        host.Tap(mobile);
        host.TypeText("55");

        Assert.Equal(["1", "12", "123"], values);
        Assert.Equal(["123"], submitted);
        Assert.Equal("123", otp.Text);
        Assert.Equal("55", mobile.Text);
        Assert.True(mobile.IsFocused);
        host.Tap(new Vector2(500, 1000));
        Assert.Null(host.Focused);
    }

    /// <summary>
    /// Filtering comes before capping: "12a34567" becomes "1234567" and is then cut to "123456".
    /// Capping first would keep "12a345" and end with only five digits.
    /// </summary>
    [Fact]
    public void SettingTheTextAppliesTheSameRules()
    {
        var field = new InputField { Numeric = true, MaxLength = 6 };
        field.Text = "12a34567";
        Assert.Equal("123456", field.Text);
    }

    /// <summary>
    /// Row 1 starts at 5 + 90 + 10 = 105 and is stretched to 300 - 2 * 5 = 290 wide. The content is
    /// 1000 high in a view of 400, so scrolling stops at 600.
    /// </summary>
    [Fact]
    public void AVerticalListStacksItsRowsAndScrollsByDragAndWheelWithinItsBounds()
    {
        var (host, scene) = TestScene.Start();
        var list = scene.Add(new ScrollView("History") { Size = new(300, 400), Spacing = 10, Padding = 5 });
        var rows = Enumerable.Range(0, 10).Select(i => list.Content.Add(new Button($"Row{i}") { Size = new(0, 90) })).ToList();
        var clicked = new List<string>();
        foreach (var r in rows) r.OnClick += () => clicked.Add(r.Name);
        host.Frame();

        Assert.Equal(new Rect(5, 105, 290, 90), rows[1].WorldRect);
        Assert.Equal(5 + 10 * 90 + 9 * 10 + 5, list.Content.Size.Y);

        // Dragging up by 200 scrolls down by 200, and clicks nothing although the press began on a
        // row. One wheel step of -1 adds 60. The next drag asks for 260 + 390 = 650 and is held at
        // 600.
        host.Drag(new Vector2(150, 300), new Vector2(150, 100));
        Assert.Equal(200, list.ScrollOffset.Y, 3);
        Assert.Empty(clicked);

        host.Wheel(new Vector2(150, 200), -1);
        Assert.Equal(260, list.ScrollOffset.Y, 3);
        host.Drag(new Vector2(150, 390), new Vector2(150, 0), 5);
        Assert.Equal(600, list.ScrollOffset.Y, 3);
        Assert.Equal(0, list.NormalizedPosition.Y, 4);
        // NormalizedPosition.Y runs from 1 at the top to 0 at the bottom, so 0.75 gives (1 - 0.75)
        // * 600 = 150.
        list.NormalizedPosition = new Vector2(0, 0.75f);
        Assert.Equal(150, list.ScrollOffset.Y, 3);
        list.NormalizedPosition = new Vector2(0, 0);

        // At offset 600 a tap at y 50 hits content y 650, inside Row6, which spans 605 to 695.
        host.Tap(new Vector2(150, 50));
        Assert.Equal(["Row6"], clicked);
        Assert.Null(scene.HitTest(new Vector2(150, 450)));
    }

    /// <summary>
    /// At offset 420 the 250-high view shows content from 420 to 670, which touches rows 4
    /// (400-500), 5 and 6 (600-700). The first frame drew the top rows, so the exact match also
    /// shows that the recorder keeps just the latest frame. The clip must be pushed before the
    /// first texture and popped last, or partly visible rows would spill over the edges.
    /// </summary>
    [Fact]
    public void RowsScrolledOutOfSightAreNotDrawnAndTheListIsClipped()
    {
        var (host, scene) = TestScene.Start();
        var list = scene.Add(new ScrollView("Leaderboard") { Size = new(300, 250) });
        for (var i = 0; i < 10; i++) list.Content.Add(new ImageNode($"Row{i}", $"row{i}") { Size = new(0, 100) });
        host.Frame();
        list.ScrollOffset = new Vector2(0, 420);
        host.Frame();

        var calls = host.Recorder.Calls;
        Assert.Equal(["row4", "row5", "row6"], calls.Where(c => c.Kind == DrawKind.Texture).Select(c => c.Texture));
        Assert.Equal(DrawKind.PushClip, calls.First(c => c.Kind is DrawKind.PushClip or DrawKind.Texture).Kind);
        Assert.Equal(DrawKind.PopClip, calls[^1].Kind);
    }

    /// <summary>
    /// Both drags are slightly diagonal, and the smaller movement must not leak into the other
    /// scroller. The first goes 200 left on the strip, the second 100 up on a card. Offer1 then
    /// lies at x = 200 + 20 - 200 = 20 and y = -100, stretched to the strip's height of 100.
    /// </summary>
    [Fact]
    public void AHorizontalStripInsideAVerticalListScrollsByItsOwnAxis()
    {
        var (host, scene) = TestScene.Start();
        var list = scene.Add(new ScrollView("Lobby") { Size = new(300, 400) });
        var strip = list.Content.Add(new ScrollView("Offers", vertical: false) { Size = new(0, 100), Spacing = 20 });
        for (var i = 0; i < 5; i++) strip.Content.Add(new ImageNode($"Offer{i}") { Size = new(200, 0) });
        for (var i = 0; i < 5; i++) list.Content.Add(new ImageNode($"Card{i}") { Size = new(0, 150) });
        host.Frame();

        host.Drag(new Vector2(250, 50), new Vector2(50, 60));
        host.Drag(new Vector2(150, 350), new Vector2(160, 250));

        Assert.Equal(new Vector2(200, 0), strip.ScrollOffset);
        Assert.Equal(new Vector2(0, 100), list.ScrollOffset);
        Assert.Equal(new Rect(20, -100, 200, 100), strip.Content.GetChild(1).WorldRect);
    }

    /// <summary>
    /// A press at 0.75 of the 200 width is x 150, giving 7.5 of 10, or 8 in whole numbers. The
    /// starting value 3 differs from every expected result, so a press that did nothing would fail,
    /// also at the left end.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false, 7.5f)]
    [InlineData(0.75f, true, 8f)]
    [InlineData(0f, false, 0f)]
    public void ASliderTakesItsValueFromWhereItIsPressed(float at, bool whole, float expected)
    {
        var (host, scene) = TestScene.Start();
        var slider = scene.Add(new Slider("Volume") { Size = new(200, 20), Max = 10, WholeNumbers = whole, Value = 3 });

        host.Tap(new Vector2(200 * at, 10));

        Assert.Equal(expected, slider.Value);
    }

    /// <summary>
    /// Scale multiplies the size, 20 * 2 = 40, but leaves the position at (10, 10).
    /// </summary>
    [Fact]
    public void AnImageDrawsItsTextureByNameTintedAndScaled()
    {
        var (host, scene) = TestScene.Start();
        scene.Add(new ImageNode("Gem", "ST_Gem_HUD") { Position = new(10, 10), Size = new(20, 20), Scale = new(2, 2), Color = Color.Red });

        host.Frame();

        var call = Assert.Single(host.Recorder.Calls, c => c.Kind == DrawKind.Texture);
        Assert.Equal("ST_Gem_HUD", call.Texture);
        Assert.Equal(new Rect(10, 10, 40, 40), call.Rect);
        Assert.Equal(Color.Red, call.Color);
    }

    /// <summary>
    /// Text calls are left out of the match so that a label drawn in the expected colour can't pass
    /// for the button's own face.
    /// </summary>
    [Theory]
    [InlineData(true, 34, 179, 94)]     // its own colour
    [InlineData(false, 196, 192, 208)]  // the disabled colour, not its own dimmed
    public void A_disabled_button_with_a_disabled_colour_is_drawn_in_it(bool interactable, int r, int g, int b)
    {
        var (host, scene) = TestScene.Start();
        scene.Add(new Button("Continue") { Size = new(100, 50), Color = new Color(34, 179, 94), DisabledColor = new Color(196, 192, 208), Interactable = interactable });

        host.Frame();

        Assert.Contains(host.Recorder.Calls, c => c.Kind != DrawKind.Text && c.Color == new Color((byte)r, (byte)g, (byte)b));
    }
}
