using Kobrin.Client.Platform;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Platform;

public sealed class DesktopNativeHelperTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so recorded texts and time do not carry
    /// over.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Null means that the device passes. A refusal of only spaces counts as not set.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("  ", null)]
    [InlineData("This device cannot run the game", "This device cannot run the game")]
    public void The_device_check_passes_unless_a_refusal_is_set(string? refusal, string? expected) =>
        Assert.Equal(expected, new DesktopNativeHelper(host, refusal, () => "").CheckDevice());

    [Fact]
    public void The_push_token_is_generated_once_and_then_the_stored_one_is_kept()
    {
        // The helper reads this variable through the delegate at each call, so the assignment
        // below plays the part of saving the token.
        var stored = "";
        var helper = new DesktopNativeHelper(host, null, () => stored);
        var first = helper.GetFirebaseToken();
        Assert.False(string.IsNullOrWhiteSpace(first));

        stored = first;
        Assert.Equal(first, helper.GetFirebaseToken());
    }

    [Theory]
    [InlineData("Your game has ended because the tournament closed, back to the lobby", "Your game has ended", "lobby")]
    // Too long for the lines at the first size: it is set smaller rather than losing its end.
    [InlineData("Please check your internet connection and try again in a few moments, we could not reach the server this time", "Please check", "this time")]
    public void A_long_toast_is_broken_into_lines_that_all_reach_the_screen(string text, string start, string end)
    {
        var helper = new DesktopNativeHelper(host, null, () => "");
        helper.ShowToast(text);
        host.RunSeconds(0.5);

        // Lines are joined with spaces, so a phrase is found even if it was broken across two of
        // them.
        var drawn = string.Join(" ", host.Recorder.Texts());
        Assert.Contains(start, drawn);
        Assert.Contains(end, drawn);
        // An ellipsis would mean that the text was cut, which the smaller size is there to
        // prevent.
        Assert.DoesNotContain("\u2026", drawn);
        Assert.True(host.Recorder.Texts().Count(t => t.Length > 0) >= 2);
    }

    [Fact]
    public void A_toast_is_drawn_and_goes_away_on_its_own()
    {
        var helper = new DesktopNativeHelper(host, null, () => "");
        helper.ShowToast("Game ended");
        host.RunSeconds(0.5);
        Assert.True(helper.Toast.Active);
        Assert.Contains("Game ended", host.Recorder.Texts());

        // Comes on top of the half second already run, so the three phases are surely over.
        host.RunSeconds(ToastView.FadeIn + ToastView.Hold + ToastView.FadeOut);
        Assert.False(helper.Toast.Active);
    }
}
