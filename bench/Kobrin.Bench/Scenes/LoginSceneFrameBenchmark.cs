using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Session;

namespace Kobrin.Bench.Scenes;

/// <summary>
/// One steady frame of the login scene in the two places a player sits: the number panel with the field focused
/// and its caret blinking, and the code panel with its resend countdown running. The goal is no managed allocation
/// per frame beyond an empty scene's on the same host.
/// </summary>
public class LoginSceneFrameBenchmark : SceneFrameBenchmark
{
    [Params(Panel.Number, Panel.Code)]
    public Panel Shown { get; set; }

    public enum Panel { Number, Code }

    protected override void LayOut()
    {
        var host = Host;
        App = BenchApp.Create(host);
        host.Scenes.Register(SceneNames.Login, () => new LoginScene(App));
        var screen = ((LoginScene)host.LoadScene(SceneNames.Login)).Screen;
        foreach (var digit in "98765")
            host.Tap((Button)screen.Pad.FindDeep("Key_" + digit)!);
        if (Shown == Panel.Code)
        {
            screen.resendPhoneNo = "9876543210";
            App.Socket.InvokeMessageCallback(Constants.SERVER_GENERATE_OTP, new GenerateOTPResponse { type = Constants.SERVER_GENERATE_OTP });
            host.Tap((Button)screen.Pad.FindDeep("Key_4")!);
            // Each measured frame moves the clock on by a frame's time, and the real 30 s would be over after the
            // first 1,800 of millions: this countdown lasts a day, with its text changing once a second all the same.
            screen.resendTimer.setTime(TimeSpan.FromDays(1).TotalMilliseconds);
            screen.resendTimer.start();
        }
        // A key takes the focus as it is pressed; the player then taps the field to see where the next digit goes.
        var field = Shown == Panel.Code ? screen.otpField : screen.numberField;
        host.Tap(field);
        // Long enough for the caret to blink.
        host.RunSeconds(5);
        if (!field.IsFocused || (Shown == Panel.Code && (!screen.counterText.Active || screen.resendButton.Active)))
            throw new InvalidOperationException("benchmark login did not lay out as designed");
    }
}
