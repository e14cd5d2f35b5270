using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;

namespace Kobrin.Bench.Scenes;

/// <summary>
/// One steady frame of the splash once its bar has filled and the splash request is out: the mark, the title and
/// the bar while the app waits for the server's answer. The goal is no managed allocation per frame beyond an
/// empty scene's on the same host.
/// </summary>
public class SplashFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        App = BenchApp.Create(host);
        host.Scenes.Register(SceneNames.Splash, () => new SplashScene(App));
        var splash = ((SplashScene)host.LoadScene(SceneNames.Splash)).Screen;
        host.RunSeconds(SpalshScreen.FirstWait + 0.5);
        // The connection's watch asks the server every few seconds: that is the connection's cost, not the screen's.
        App.Network.StopSplashToLobbyCheck();
        host.RunSeconds(10);
        if (host.Scenes.Active?.Name != SceneNames.Splash || splash.LoadingBar.Value != 1f || App.Popups!.getPopupCount() != 0)
            throw new InvalidOperationException("benchmark splash did not lay out as designed");
    }
}
