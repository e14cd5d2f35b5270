/*
 * Runs the splash scene from app start to its outcome against a fake server: the login scene when
 * the device is accepted, a quit when it is refused. InitializeAsync only prepares the replies;
 * each test starts the app itself, so it can change the reply or attach a log listener first. Time
 * is then advanced through the host, and the tests check the requests, the stored configuration
 * and the log.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Scenes;

public sealed class SplashTests : IAsyncLifetime
{
    private const string Config = """{"type":"splash","data":{"latest_app_version":"1.0","app_config":{"terms_and_condition_url":"https://kobrin.example/terms","support_email":"help@kobrin.example","ad":{"banner_ad":true}}}}""";
    private AppRig rig = null!;
    /// <summary>
    /// The reply function reads this field on each request, so a test may replace it up to the
    /// moment the splash request is answered.
    /// </summary>
    private string splashReply = Config;

    public async Task InitializeAsync()
    {
        rig = await AppRig.StartAsync();
        rig.Server.Reply = (path, _) => Task.FromResult(path switch
        {
            "splash" => (200, splashReply),
            "splash/health/" => (200, "{}"),
            _ => (404, ""),
        });
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    [Fact]
    public void A_first_start_fills_the_bar_sends_the_splash_with_a_push_token_and_goes_to_the_login()
    {
        var lines = new List<string>();
        rig.App.Log.LineWritten += line => { lock (lines) lines.Add(line); };
        rig.App.Start();
        rig.Pump(() => rig.Host.Scenes.Active is SplashScene);
        var splash = ((SplashScene)rig.Host.Scenes.Active!).Screen;
        Assert.False(splash.VersionTxt.Active);

        // Stops 0.05 seconds short of the first wait, when nothing may have been sent yet. The
        // next 0.2 seconds pass the limit by 0.15, and the bar must then be full.
        rig.Host.RunSeconds(SpalshScreen.FirstWait - 0.05);
        Assert.Empty(rig.Server.RequestsTo("splash"));
        rig.Host.RunSeconds(0.2);
        Assert.Equal(1f, splash.LoadingBar.Value);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Login);

        var token = rig.Data.Prefs.GetString(StoreKeys.PushToken);
        Assert.NotEmpty(token);
        string[] seen;
        // Copied under the lock the listener uses, so a line logged from another thread cannot
        // change the list while it is read.
        lock (lines) seen = [.. lines];
        // The push token must reach the server in full, but the log may hold only the tag that
        // TokenTag makes from it.
        Assert.DoesNotContain(seen, l => l.Contains(token, StringComparison.Ordinal));
        Assert.Contains(seen, l => l.EndsWith("push token received " + SpalshScreen.TokenTag(token), StringComparison.Ordinal));
        Assert.Contains(token, rig.Server.RequestsTo("splash").Single().Body);
        Assert.Equal(["fb_useridentity_new", "fb_splashscreen_load"], rig.EventNames.Where(n => n.Contains("identity") || n == "fb_splashscreen_load"));
        Assert.Equal("https://kobrin.example/terms", rig.Data.termsandCondLink);
        Assert.Equal("help@kobrin.example", rig.Data.supportEmailID);
        Assert.True(rig.Data.isBannderAdShow);
    }

    [Fact]
    public void A_splash_reply_without_configuration_keeps_what_was_known()
    {
        splashReply = """{"type":"splash","data":{"title":"hi"}}""";
        // Set before the start, because a reply that has data but no app_config must leave this
        // value alone.
        rig.Data.termsandCondLink = "https://kobrin.example/old-terms";
        rig.App.Start();
        rig.Pump(() => rig.Host.Scenes.Active is SplashScene);
        rig.Host.RunSeconds(SpalshScreen.FirstWait + 0.2);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Login);

        Assert.Equal("https://kobrin.example/old-terms", rig.Data.termsandCondLink);
    }

    [Fact]
    public async Task A_refused_device_is_told_why_and_the_app_quits_without_asking_the_server()
    {
        // Needs a rig of its own, since the refusal is given when the rig starts; the shared one
        // is not started as an app here.
        await using var refused = await AppRig.StartAsync(deviceRefusal: "This device cannot run Kobrin");
        refused.App.Start();
        refused.Pump(() => refused.Host.Scenes.Active is SplashScene);
        refused.Host.RunSeconds(2);

        Assert.Equal(1, refused.Quits);
        Assert.Contains("This device cannot run Kobrin", refused.Host.Recorder.Texts());
        Assert.Empty(refused.Server.RequestsTo("splash"));
    }
}
