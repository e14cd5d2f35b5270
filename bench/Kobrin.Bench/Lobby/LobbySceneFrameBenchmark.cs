using BenchmarkDotNet.Attributes;
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Bench.Lobby;

/// <summary>
/// One steady frame of the lobby: six template cards (one breathing, one counting down to its unlock), the wallet
/// header and the tabs. The goal is no managed allocation per frame beyond an empty scene's on the same host.
/// </summary>
public class LobbySceneFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        App = BenchApp.Create(host);
        var scene = (LobbyScene)host.LoadScene(SceneNames.Lobby);
        scene.Manager.OnDataResponse(SteadyLobby());
        // The network monitor's periodic requests are the connection's cost, not the screen's.
        App.Network.StopNetworkConnectionRestAPI();
        host.RunSeconds(10);
        if (scene.contentData.Cards.Count() != 6) throw new InvalidOperationException("benchmark lobby did not lay out as designed");
    }

    private static LobbyResponse SteadyLobby()
    {
        Tournament Card(int id, string header, string status, int prizeType, bool breathing = false, string unlock = "0") => new()
        {
            tournament_template_id = id, tournament_id = id * 10, header_text = header, label_text = "Score high, win big",
            status = status, prize_pool = 500, entry_fee_amount = 10, entry_fee_type = 1, sorting_preference = id,
            assured_winner_percentage = "40", remaining_time_to_unlock_template = unlock,
            rule = new Rule { max_entries_per_user = 5, max_user_count = 10, condition = new condition { text = "Play 3 games to unlock" } },
            ad = new AdsInfo(), prize_distribution_list = [new PrizeDistribution { key = "1", reward_type = prizeType, reward_amount = 250 }],
            config = new templateConfig { breathing_animation = breathing, play_cta_config = new CTAConfig() },
        };
        return new LobbyResponse
        {
            type = "ludoLobby",
            data = new LobbyResponseData
            {
                live_tournaments = [Card(1, "GEMS Rush", "LIVE", 1, breathing: true), Card(2, "GEMS Daily", "LIVE", 1), Card(5, "MEGA Cup", "LIVE", 2)],
                locked_tournaments = [Card(3, "SUPER CASH Sprint", "LOCKED", 2), Card(4, "BIG CASH Championship", "LOCKED", 2, unlock: "86400000")],
                upcoming_tournaments = [Card(6, "GEMS Evening Cup", "UPCOMING", 1)],
                top_banner = [],
                daily_reward_details = new DailyRewardData { isCollected = true },
            },
        };
    }
}
