/*
 * Runs two players through a gems and a cash tournament on a test server, then reads their figures
 * back through the player API. Entries are scored first, then concluding each tournament fixes
 * ranks and prizes. Collection comes last, so the profile can be compared before and after it.
 */
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class WinningsTests
{
    [Fact]
    public async Task The_profile_counts_prizes_once_awarded_and_the_history_shows_each_prize_with_its_rank()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 2);
        var (winner, other) = (players[0], players[1]);
        // GEMS Rush pays 250 gems to rank 1 and 75 to ranks 2-3; BIG CASH Championship 500 rupees to rank 1.
        var rush = await GameTable.OpenTournamentAsync(s, 1);
        await s.AddEntryAsync(winner.UserId, rush, score: 90);
        await s.AddEntryAsync(other.UserId, rush, score: 80);
        await s.AddEntryAsync(winner.UserId, rush, score: 70);
        var big = await GameTable.OpenTournamentAsync(s, 4);
        await s.AddEntryAsync(other.UserId, big, score: 50);
        await s.AddEntryAsync(winner.UserId, big, score: 60);
        foreach (var tournament in new[] { rush, big })
            (await s.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude")).AssertType("tournament");

        var before = (await winner.ProfileAsync()).achievements!;
        // Three entries win three prizes: ranks 1 and 3 in the gems tournament, rank 1 in the cash
        // one. Winnings are 500 and not 825, because gems prizes count as games won but add
        // nothing to the total.
        Assert.Equal((3, 3, 1L, 500.0), (before.games_played, before.games_won, before.best_rank, before.total_winnings));
        var loser = (await other.ProfileAsync()).achievements!;
        // Rank 2 in both tournaments: the 300 is the cash prize alone, without the 75 gems.
        Assert.Equal((2, 2, 2L, 300.0), (loser.games_played, loser.games_won, loser.best_rank, loser.total_winnings));

        (await winner.CollectAsync(rush)).AssertType("awardCollectionRequest");
        (await winner.CollectAsync(big)).AssertType("awardCollectionRequest");
        var after = (await winner.ProfileAsync()).achievements!;
        Assert.Equal((before.games_won, before.total_winnings), (after.games_won, after.total_winnings));

        var filter = Uri.EscapeDataString("""[{"currency":null,"flow":"CREDIT","reference_type":"TOURNAMENT_REWARD","status":null}]""");
        var prizes = (await winner.GetAsync("user/transaction/history?page=1&limit=10&filter=" + filter))
            .As<TransactionHistroyResponse>("transactionHistory").data!.content!.Select(r => r.wallet!).ToList();
        // The tournament collected last is listed first. Cash amounts carry two decimals, gems
        // none.
        Assert.Equal(["500.00 rank 1 BIG CASH Championship", "75 rank 3 GEMS Rush", "250 rank 1 GEMS Rush"],
            prizes.Select(p => $"{p.amount} rank {p.rank} {p.tournament_name}"));
    }
}
