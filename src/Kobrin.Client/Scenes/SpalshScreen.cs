using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The splash: the app's mark and a loading bar while the device check runs, the push token is fetched and the
/// splash request tells the server who is starting; its reply decides where the app goes.
/// </summary>
public sealed class SpalshScreen : Node
{
    public const string LoadingRoutine = "SplashLoading";
    public const double FirstWait = 0.5;
    public const float StepPerFrame = 0.2f;

    private readonly KobrinApp app;

    public SpalshScreen(KobrinApp app) : base("SpalshScreen")
    {
        this.app = app;
        FillParent = true;
        Add(new SplashArt());
        LoadingBar = Add(new Slider("LoadingBar")
        {
            Interactable = false,
            TrackColor = new Color(255, 255, 255, 50),
            FillColor = Ui.Gold,
            HandleColor = Color.Transparent,
        }.At(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(380, 14)));
        Add(Ui.Text("LoadingText", "Loading", 22, new Color(220, 210, 245)).At(new Vector2(0.5f, 0.89f), Vector2.Zero, new Vector2(380, 34)));
        VersionTxt = Add(Ui.Text("VersionTxt", "v" + (app.Data.Device?.appVersion ?? ""), 18, new Color(200, 190, 230)).At(new Vector2(0.5f, 0.97f), Vector2.Zero, new Vector2(300, 28)));
        VersionTxt.Active = false;
    }

    public Slider LoadingBar { get; }
    public Label VersionTxt { get; }

    /// <summary>Set when the device check refused this device; nothing is sent then.</summary>
    public bool DeviceRefused { get; private set; }

    public void Begin()
    {
        app.Log.LogMessage("the loading screen**** ");
        if (app.Native.CheckDevice() is { } reason)
        {
            DeviceRefused = true;
            app.Native.ShowToast(reason);
            app.Quit();
            return;
        }
        var stored = app.Data.Prefs.GetString(Constants.ACCESS_TOKEN_KEY);
        if (stored.Length > 0)
            app.Data.ACCESS_TOKEN = stored;
        app.Host.Routines.Start(LoadingRoutine, Loading(), this);
    }

    private IEnumerator<Wait> Loading()
    {
        yield return Wait.Seconds(FirstWait);
        var value = 0f;
        LoadingBar.Value = value;
        while (value <= 1f)
        {
            value += StepPerFrame;
            LoadingBar.Value = value;
            yield return Wait.Frame;
        }
        LoadingBar.Value = 1f;

        var token = app.Native.GetFirebaseToken();
        // The token identifies this install to the push service; the log tells installs apart by a hash prefix only.
        app.Log.LogMessage(token.Length > 0 ? "push token received " + TokenTag(token) : "no push token");
        app.Data.Prefs.SetString(StoreKeys.PushToken, token);
        app.RestApi.PostSplash();
        app.Network.NetwokCheckFromSplashToLobby();
        var known = app.Data.Prefs.GetString(Constants.BEARER_TOKEN).Length > 0;
        app.Track(known ? "fb_useridentity_repeat" : "fb_useridentity_new");
        app.Track("fb_splashscreen_load");
    }

    /// <summary>The first eight hex digits of the token's SHA-256: enough to match two log lines, nothing to replay.</summary>
    public static string TokenTag(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)))[..8];
}
