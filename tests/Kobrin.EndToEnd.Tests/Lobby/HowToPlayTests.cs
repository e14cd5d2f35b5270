using System.Numerics;
using Kobrin.Client.Lobby;
using Kobrin.Protocol;

namespace Kobrin.EndToEnd.Tests.Lobby;

/// <summary>The how-to-play popup over the lobby of the real server, its demonstration game on the app's fake clock.</summary>
public sealed class HowToPlayTests
{
    [Fact]
    public async Task A_new_player_is_shown_the_demonstration_which_ends_with_lets_play_and_replay()
    {
        await using var rig = await LobbyRig.StartAsync(tutorialSeen: false);

        rig.Pump(() => rig.Popup<GameTutorial>() is { videoPlayer.IsPlaying: true }, frameTime: 1 / 60d);
        var tutorial = rig.Popup<GameTutorial>()!;
        Assert.Contains("fb_howtoplay_auto_launch", rig.Events);
        Assert.Equal(1, rig.Data.Prefs.GetInt(StoreKeys.Tutorial));
        Assert.False(rig.Data.isClickEnableAtLobby);
        // Grown to full size when the video starts, and at the middle a moment later.
        Assert.Equal(Vector2.One, tutorial.panel.Scale);
        rig.Host.RunSeconds(GameTutorial.OpenMoveSeconds - GameTutorial.OpenScaleSeconds + 0.02);
        Assert.Equal(Vector2.Zero, tutorial.panel.Position);
        var player = tutorial.videoPlayer;
        Assert.Equal(GameTutorial.ReadDemo()!.selections!.Count, player.FrameCount);
        Assert.True(tutorial.progressBG.ActiveInHierarchy && tutorial.videoBG.ActiveInHierarchy);
        Assert.False(tutorial.closeBtn.ActiveInHierarchy || tutorial.replayBtn.ActiveInHierarchy);

        // Sent to the background the demonstration stands still, and plays on when the app is back.
        rig.Host.Pause();
        Assert.False(player.IsPlaying);
        rig.Host.Resume();
        Assert.True(player.IsPlaying);

        // The bar's right end is the last step; from there the demonstration plays out.
        var bar = tutorial.progress.WorldRect;
        rig.Host.Tap(new Vector2(bar.Right - 0.5f, bar.Center.Y));
        Assert.Equal(player.FrameCount - 1, player.Frame);
        rig.Host.RunUntil(() => player.IsAtEnd, 30);
        rig.Host.Frame();
        Assert.Equal(player.Steps[^1].score, player.ShownScore);
        Assert.True(tutorial.closeBtn.ActiveInHierarchy && tutorial.replayBtn.ActiveInHierarchy);
        Assert.False(tutorial.progressBG.ActiveInHierarchy);
        Assert.Contains("fb_howtoplay_fullview_complete", rig.Events);
        // Back from the background after the end, the board stays at its end.
        rig.Host.Pause();
        rig.Host.Resume();
        Assert.False(player.IsPlaying);

        rig.Host.Tap(tutorial.replayBtn);
        Assert.Contains("fb_howtoplay_watchagain_cta_clk", rig.Events);
        Assert.False(tutorial.closeBtn.ActiveInHierarchy || tutorial.replayBtn.ActiveInHierarchy);
        rig.Host.RunSeconds(GameTutorial.PrepareWait);
        Assert.True(player.IsPlaying && tutorial.progressBG.ActiveInHierarchy);
        Assert.InRange(player.Frame, 0, 1);

        // Escape is back: the popup shrinks away and the lobby takes taps again.
        rig.Host.PressBack();
        rig.Host.RunSeconds(GameTutorial.CloseScaleSeconds + 0.1);
        Assert.Contains("fb_howtoplay_back_cta_clk", rig.Events);
        Assert.Null(rig.Popup<GameTutorial>());
        Assert.True(rig.Data.isClickEnableAtLobby);

        // The sticker opens it again; let's-play closes it once the demonstration has ended.
        // The lobby asked again shows a new player the bonus popup, which goes first.
        rig.Pump(() => rig.Popup<BonusPopup>() is not null, frameTime: 1 / 60d);
        rig.Host.PressBack();
        rig.Host.RunSeconds(1);
        Assert.Equal(0, rig.App.Popups!.getPopupCount());
        rig.Host.Tap(rig.Lobby.offerRow.howToPlaySticker);
        Assert.Contains("fb_lobby_howtoplay_sticker_clk", rig.Events);
        rig.Host.RunUntil(() => rig.Popup<GameTutorial>()?.videoPlayer.IsAtEnd == true, 60);
        rig.Host.Frame();
        rig.Host.Tap(rig.Popup<GameTutorial>()!.closeBtn);
        rig.Host.RunSeconds(GameTutorial.CloseScaleSeconds + 0.1);
        Assert.Contains("fb_howtoplay_letsplay_cta_clk", rig.Events);
        Assert.Null(rig.Popup<GameTutorial>());
    }
}
