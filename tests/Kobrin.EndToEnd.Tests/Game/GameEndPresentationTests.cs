/*
 * Plays one game of three moves and follows what surrounds its result: music, sounds, the banner
 * ad and the tracking events. The test records event names in the app from before the game starts,
 * so its own tally can later be held against the counts the operator API reports. The banner is
 * picked up while the result popup is open and kept in a variable, because its destruction is
 * checked after the popup has gone.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Presentation;
using Kobrin.Client.Session;
using Kobrin.EndToEnd.Tests.Presentation;

namespace Kobrin.EndToEnd.Tests.Game;

public sealed class GameEndPresentationTests
{
    [Fact]
    public async Task A_game_sounds_its_moves_and_its_win_and_the_result_carries_the_banner_until_it_closes()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 3", new Dictionary<string, string?> { ["Kobrin:AppConfig:BannerAd"] = "true" });
        var events = new List<string>();
        rig.App.Tracking.EventSent += (name, _) => events.Add(name);
        var audio = rig.Host.RecordedAudio;
        rig.EnterGame();
        Assert.Equal(SoundTable.GameMusic, audio.CurrentMusic);

        rig.PlayToTheEnd();
        var popup = rig.WaitForResult();
        var banner = ((HouseAdProvider)rig.App.Ads.Provider).Banner;
        // The frames must move the clock here, since the sound and the banner may come some time
        // after the score.
        rig.Pump(() => banner is { Active: true } && audio.PlayedSounds.Contains("result_rankroll"), frameTime: 1 / 60d);

        Assert.Contains("PuckMoveSound", audio.PlayedSounds);
        var win = audio.PlayedSounds.ToList().LastIndexOf("WIN");
        // A sound that was never played has index -1, which would pass the order check alone,
        // hence the test for zero or more.
        Assert.True(win >= 0 && win < audio.PlayedSounds.ToList().IndexOf("result_rankroll"));
        Assert.Null(audio.CurrentMusic);
        // The banner scales with a layout 360 wide: on a screen 720 wide it would be twice its
        // standard size.
        Assert.Equal(HouseBannerView.StandardSize * (rig.Host.Screen.Width / 360f), banner!.WorldRect.Size);
        Assert.Equal(rig.Host.Screen.Height, banner.WorldRect.Y + banner.WorldRect.Height, 1);
        Assert.Contains("fb_ad_banner_show", events);
        Assert.Contains("fb_ad_banner_load_success", events);

        rig.Host.Tap(popup.homeButton);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Lobby, realSeconds: 20, frameTime: 1 / 60d);
        Assert.True(banner.IsDestroyed);
        Assert.Equal(SoundTable.LobbyMusic, audio.CurrentMusic);

        // The session's events reach the server in batches, and the operator API counts them.
        string[] names = ["fb_gameboard_dicetap_count_status", "fb_ad_banner_show", "fb_ad_banner_load_success", "fb_gameboard_yourscore_load"];
        using var http = new HttpClient();
        var counts = new Dictionary<string, long>();
        // Each round lets a game second pass so that a batch can go out, waits until sending is
        // over and reads the counts again. It stops as soon as they match, or after 30 rounds,
        // leaving the assertions below to report the difference.
        for (var i = 0; i < 30 && !names.All(n => counts.GetValueOrDefault(n) == events.Count(e => e == n)); i++)
        {
            rig.Host.RunSeconds(1);
            rig.Pump(() => !rig.App.Analytics.IsSending);
            counts = await AnalyticsCounts.ReadAsync(http, rig.Server.AdminUrl, rig.Server.AdminKey);
        }
        Assert.All(names, n => Assert.Equal(events.Count(e => e == n), counts.GetValueOrDefault(n)));
        // Equal counts could also both be zero, so this ties one event to the three moves played.
        Assert.Equal(3, counts["fb_gameboard_dicetap_count_status"]);
    }
}
