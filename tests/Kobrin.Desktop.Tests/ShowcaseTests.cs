/*
 * Drives the widget showcase scene on a headless host, with taps, typing, wheel and drag but no
 * window. Showcase builds a fresh host for each test, loads the scene, runs one frame and hands
 * back the popup handler for that host. The tests then find nodes by type or name and check the
 * popup count, field text, recorded texts and scroll offsets.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Desktop.Tests;

public class ShowcaseTests
{
    private static (HeadlessHost Host, Scene Scene, PrefabsPopupHandler Popups) Showcase()
    {
        // As the program starts it: with the app's glyphs.
        var host = new HeadlessHost { TextGlyphs = KobrinApp.TextGlyphs };
        host.Scenes.Register(ShowcaseScene.SceneName, () => new ShowcaseScene());
        var scene = host.LoadScene(ShowcaseScene.SceneName);
        host.Frame();
        return (host, scene, PrefabsPopupHandler.Instance(host));
    }

    [Fact]
    public void Shows_every_widget_and_a_popup_on_the_stack()
    {
        var (_, scene, popups) = Showcase();

        Assert.NotNull(scene.FindDeep<Button>());
        Assert.NotNull(scene.FindDeep<Toggle>());
        Assert.NotNull(scene.FindDeep<InputField>());
        Assert.NotNull(scene.FindDeep<Slider>());
        Assert.NotNull(scene.FindDeep("GemIcon") as ImageNode);
        Assert.Contains(scene.Children.OfType<ScrollView>(), v => v.Horizontal);
        Assert.Contains(scene.Children.OfType<ScrollView>(), v => v.Vertical);
        // The welcome popup is already open after the first frame; the other tests start from that
        // state as well.
        Assert.IsType<WelcomePopup>(popups.getCurrentPopup());
        Assert.Equal(1, popups.getPopupCount());
    }

    [Fact]
    public void The_popup_closes_by_its_button_or_the_back_key_and_reopens_from_tips()
    {
        var (host, scene, popups) = Showcase();

        host.Tap(scene.FindDeep("GotIt")!);
        Assert.Equal(0, popups.getPopupCount());

        host.Tap(scene.FindDeep("TipsButton")!);
        // The second tap must not stack another copy: the count below stays 1, so one press of
        // back is enough to empty the stack.
        host.Tap(scene.FindDeep("TipsButton")!);
        Assert.Equal(1, popups.getPopupCount());

        host.PressBack();
        Assert.Equal(0, popups.getPopupCount());
    }

    [Fact]
    public void The_amount_field_takes_digits_only_and_the_note_follows_it()
    {
        var (host, scene, _) = Showcase();
        var field = (InputField)scene.FindDeep("AmountField")!;

        host.Tap(field);
        // The letter is dropped and the digits around it are kept, so 12a5 becomes 125.
        host.TypeText("12a5");

        Assert.Equal("125", field.Text);
        Assert.Contains(host.Recorder.Texts(), t => t.Contains("You will receive \u20B9125", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lists_scroll_by_wheel_and_by_drag()
    {
        var (host, scene, _) = Showcase();
        var board = (ScrollView)scene.FindDeep("Leaderboard")!;
        var tiers = (ScrollView)scene.FindDeep("TierRow")!;

        // The wheel turns over a point in the leaderboard, and -2 moves it down, to a positive Y
        // offset. The drag goes 250 units left along the tier row, which gives a positive X
        // offset.
        host.Wheel(new System.Numerics.Vector2(270, 900), -2);
        host.Drag(new System.Numerics.Vector2(400, 260), new System.Numerics.Vector2(150, 260));

        Assert.True(board.ScrollOffset.Y > 0, "the leaderboard did not scroll");
        Assert.True(tiers.ScrollOffset.X > 0, "the tier row did not scroll");
    }
}
