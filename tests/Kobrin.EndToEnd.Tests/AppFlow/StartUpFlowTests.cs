using Kobrin.Client.Scenes;
using Kobrin.Protocol;

namespace Kobrin.EndToEnd.Tests.AppFlow;

[Collection(AppFlowCollection.Name)]
public sealed class StartUpFlowTests
{
    [Fact]
    public async Task An_update_refused_by_the_server_keeps_the_force_update_popup_and_goes_nowhere()
    {
        await using var rig = await FlowRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:MinClientVersion"] = "99.0.0" });
        rig.RunUntil(() => rig.PopupsNamed("UpdateAvailable") == 1);

        rig.RunSeconds(12);
        rig.Host.PressBack();
        rig.RunSeconds(1);

        Assert.Equal(SceneNames.Splash, rig.Scene);
        Assert.Equal(1, rig.PopupsNamed("UpdateAvailable"));
        Assert.True(rig.EventSent("fb_splashscreen_forceupdate_load"));
        var button = rig.Popups!.getCurrentPopup()!.FindDeep("UpdateButton")!;
        rig.Host.Tap(button);
        Assert.Equal(["https://download.kobrin.example/"], rig.Opened);
        Assert.True(rig.EventSent("fb_splashscreen_forceupdate_clk"));
    }

    private static string WhenActive(FlowRig rig)
    {
        rig.RunUntil(() => rig.Scene.Length > 0);
        return rig.Scene;
    }
}
