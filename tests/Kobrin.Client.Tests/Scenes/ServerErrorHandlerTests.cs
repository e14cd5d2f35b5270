/*
 * Checks how the app reacts to error codes sent by the server, from the REST reply through to the
 * popups, events, scene changes, quits and stored data that follow. InitializeAsync gives a fake
 * server a reply that refuses "user/profile" with the code held in replyCode, registers
 * placeholder scenes, starts the network and the error handling, and loads the lobby. A test then
 * calls Refuse, which requests the profile and runs frames until the refusal has been handled, and
 * looks at the rig for the effects. Open counts the popups on the stack by name.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Scenes;

public sealed class ServerErrorHandlerTests : IAsyncLifetime
{
    private AppRig rig = null!;
    /// <summary>
    /// Read when the server builds its reply, so a code set before the request is the one the
    /// client gets.
    /// </summary>
    private string replyCode = "";
    private int replies;

    public async Task InitializeAsync()
    {
        rig = await AppRig.StartAsync();
        rig.Server.Reply = (path, _) =>
        {
            // Requests are answered outside the test's own control flow, hence the interlocked
            // count.
            Interlocked.Increment(ref replies);
            return Task.FromResult(path == "user/profile"
                ? (400, "{\"type\":\"error\",\"error\":{\"code\":\"" + replyCode + "\",\"message\":\"Account review: we are checking your account\"}}")
                : (404, ""));
        };
        foreach (var name in new[] { SceneNames.Login, SceneNames.Lobby, SceneNames.Game })
            rig.Host.Scenes.Register(name, () => new PlaceholderScene(rig.App, name));
        rig.App.Network.Start();
        rig.App.Errors.Register();
        rig.Host.LoadScene(SceneNames.Lobby);
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    [Fact]
    public void Two_account_review_errors_open_one_message_popup()
    {
        Refuse("ER11074");
        Refuse("ER11074");

        Assert.Equal(1, Open("PR_Popup_General_Messages"));
        Assert.Single(rig.Events, e => e == ("fb_lobby_accountreviewpopup_load", "ER11074"));
        // Both refusals are reported as events even though the second opens no further popup. The
        // text before the colon of the server's message becomes the heading and the text after it
        // the body.
        Assert.Equal(2, rig.Events.Count(e => e == ("fb_ErrorCode", "ER11074")));
        var popup = (Kobrin.Client.Scenes.Popups.GeneralMessagePopup)rig.App.Popups!.getCurrentPopup()!;
        Assert.Equal("Account review", popup.Heading.Text);
        Assert.Equal("we are checking your account", popup.Message.Text);
    }

    [Fact]
    public void An_unknown_code_is_told_to_the_screens_and_closes_a_loading_popup_on_top_only()
    {
        var heard = new List<(string, string)>();
        void Listen(string code, string message) => heard.Add((code, message));
        rig.App.OnErrorMessage += Listen;

        rig.App.Popups!.InstantiatLoadingScreenPrefabs(false);
        Refuse("ER99999");
        Assert.Equal(0, Open("PR_Loading"));

        // Now a warning covers the loading popup, so the refusal must leave both open; in the
        // first half it was on top and was closed.
        rig.App.Popups!.InstantiatLoadingScreenPrefabs(false);
        rig.App.Popups!.InstantiateWarningPopup("over the loading popup");
        Refuse("ER99999");
        Assert.Equal(1, Open("PR_Loading"));
        Assert.Equal(1, Open("PR_ErrorWarning"));
        Assert.Equal(2, heard.Count);
        Assert.Equal(SceneNames.Lobby, rig.App.SceneHandler.GetCurrentScene());
    }

    [Fact]
    public void A_server_message_quits_on_ok_while_a_wallet_page_message_only_closes()
    {
        Refuse("ER11049");
        rig.Host.Tap(rig.App.Popups!.getCurrentPopup()!.FindDeep("OkButton")!);
        Assert.Equal(1, rig.Quits);

        // The quit count is still 1 from the first popup, so an unchanged 1 after this tap means
        // the wallet page message did not quit.
        rig.App.Popups!.InstantiateUniversalMsgPopup("Payment done", isWalletPage: true);
        rig.Host.Tap(rig.App.Popups!.getCurrentPopup()!.FindDeep("OkButton")!);
        Assert.Equal(1, rig.Quits);
        Assert.Contains(("fb_PaymentDone_popup_close", ""), rig.Events);
    }

    /// <summary>
    /// A null flag means the code only ends the session, so no stored flag is checked for it.
    /// </summary>
    [Theory]
    [InlineData("ER00001", null)]
    [InlineData("ER11006", StoreKeys.NewDeviceLogin)]
    [InlineData("ER11064", StoreKeys.UserDeactivated)]
    public void A_session_ending_code_forgets_the_token_and_goes_to_the_login(string code, string? flag)
    {
        rig.Data.Prefs.SetString(Constants.BEARER_TOKEN, "token");
        Refuse(code);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Login);

        Assert.Equal("", rig.Data.Prefs.GetString(Constants.BEARER_TOKEN));
        if (flag is not null)
            Assert.Equal(1, rig.Data.Prefs.GetInt(flag));
    }

    [Fact]
    public void Leaving_a_game_the_server_ended_clears_the_session_and_toasts_the_message()
    {
        rig.Host.LoadScene(SceneNames.Game);
        rig.Data.session_id = "abc";
        Refuse("ER33006");
        rig.RunUntilLoadBegun(SceneNames.Lobby, maxSeconds: 2);
        // The lobby is built apart from the frames, so the wait lets a pending build finish, for
        // at most five seconds, before frames are pumped to make it active.
        rig.Host.Scenes.PendingBuild?.Wait(TimeSpan.FromSeconds(5));
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Lobby);

        Assert.Equal("", rig.Data.session_id);
        Assert.Contains("Account review: we are checking your account", string.Join(" ", rig.Host.Recorder.Texts()));
    }

    private void Refuse(string code)
    {
        replyCode = code;
        // Both counts are taken before the request. Waiting for them to grow, not for fixed
        // values, keeps a repeated code from being satisfied by the events of an earlier call; the
        // two extra frames let follow-up work run.
        var before = replies;
        var heard = rig.Events.Count(e => e.Name == "fb_ErrorCode");
        rig.App.RestApi.GetUserDetails();
        rig.Pump(() => rig.Events.Count(e => e.Name == "fb_ErrorCode") > heard && replies > before);
        rig.Host.RunFrames(2);
    }

    private int Open(string name) => rig.App.Popups?.stackPopupos?.Count(p => p.Name.Contains(name, StringComparison.Ordinal)) ?? 0;
}
