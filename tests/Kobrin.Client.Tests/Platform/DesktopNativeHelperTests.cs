using Kobrin.Client.Platform;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Platform;

public sealed class DesktopNativeHelperTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(null, null)]
    [InlineData("  ", null)]
    [InlineData("This device cannot run the game", "This device cannot run the game")]
    public void The_device_check_passes_unless_a_refusal_is_set(string? refusal, string? expected) =>
        Assert.Equal(expected, new DesktopNativeHelper(host, refusal, () => "").CheckDevice());

    [Fact]
    public void The_push_token_is_generated_once_and_then_the_stored_one_is_kept()
    {
        var stored = "";
        var helper = new DesktopNativeHelper(host, null, () => stored);
        var first = helper.GetFirebaseToken();
        Assert.False(string.IsNullOrWhiteSpace(first));

        stored = first;
        Assert.Equal(first, helper.GetFirebaseToken());
    }

    [Fact]
    public void A_toast_is_drawn_and_goes_away_on_its_own()
    {
        var helper = new DesktopNativeHelper(host, null, () => "");
        helper.ShowToast("Game ended");
        host.RunSeconds(0.5);
        Assert.True(helper.Toast.Active);
        Assert.Contains("Game ended", host.Recorder.Texts());

        host.RunSeconds(ToastView.FadeIn + ToastView.Hold + ToastView.FadeOut);
        Assert.False(helper.Toast.Active);
    }
}
