using Kobrin.Client.GameScreen;
using Kobrin.Client.Session;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>The result popup's check of the deal, after whole games against the real server.</summary>
public sealed class FairDealTests
{
    [Fact]
    public async Task A_game_dealt_refills_ends_with_the_fair_badge_and_a_tampered_deal_with_the_warning()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 10");
        var refills = rig.Listen<DiceTrainResponse>(DiceTrainResponse.Kind);
        var results = rig.Listen<GameEndResponse>(GameEndResponse.Kind);
        var mismatches = new List<string>();
        rig.App.Tracking.EventSent += (name, value) =>
        {
            if (name == GameEnd.MismatchEvent) mismatches.Add(value);
        };
        rig.EnterGame();
        var check = rig.Data.Game.fairDeal!;
        var sessionId = rig.Data.session_id;
        Assert.True(FairDeal.IsValidClientSeed(check.client_seed!) && check.client_seed!.Length == 32, check.client_seed);
        // Dice scroll by unused while the player waits, so the strip needs refills before the last move.
        for (var move = 0; move < 10; move++)
        {
            rig.Idle(3);
            rig.TapAndSettle();
        }
        var popup = rig.WaitForResult();

        Assert.NotEmpty(refills);
        Assert.Contains(check.dealt, d => refills.Any(r => r.data!.dice_dep!.Any(x => x?.index == d.index)));
        Assert.Equal(FairVerdict.Fair, popup.Fairness);
        Assert.True(popup.fairBadge.ActiveInHierarchy);
        Assert.False(popup.fairWarning.ActiveInHierarchy);
        Assert.Empty(mismatches);

        // A seed that does not hash to the commit, then the right seed against a die that is not the one it gives.
        var seed = Assert.Single(results).data!.fair_seed!;
        rig.Data.session_id = sessionId;
        popup.SetScoreValue(new GameEndResponseData { score = popup.Score!.Value, fair_seed = FairDeal.Commit(new byte[32]) });
        Assert.Equal(FairVerdict.Mismatch, popup.Fairness);
        Assert.True(popup.fairWarning.ActiveInHierarchy);
        Assert.False(popup.fairBadge.ActiveInHierarchy);

        var last = check.dealt[^1];
        check.dealt[^1] = new DiceNumber { index = last.index, number = last.number % 6 + 1 };
        rig.Data.session_id = sessionId;
        popup.SetScoreValue(new GameEndResponseData { score = popup.Score!.Value, fair_seed = seed });
        Assert.Equal(FairVerdict.Mismatch, popup.Fairness);
        Assert.Equal([sessionId, sessionId], mismatches);
    }
}
