/*
 * Checks that prizes of concluded tournaments are paid once, booked in the right unit and refused
 * where none is due. ConcludedAsync prepares a tournament with known ranks and has the operator's
 * endpoint conclude it; the tests then collect through Player as the app would. The outcome is
 * read back from the reply, the wallet ledger, the leaderboard and the profile, which have to
 * agree. The ledger holds whole units: gems as they are, cash in paise.
 */
using Kobrin.Protocol.LeaderBoard;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Tests.Games;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class CollectTests
{
    /// <summary>A concluded tournament of the template in which the players rank in their order.</summary>
    private static async Task<long> ConcludedAsync(ServerFixture s, int templateId, params Player[] players)
    {
        var tournament = await GameTable.OpenTournamentAsync(s, templateId);
        // Scores fall by one per position (100, 99, 98), so the position in the array decides the
        // rank. A player named twice gets two entries and therefore two ranks.
        for (var i = 0; i < players.Length; i++)
            await s.AddEntryAsync(players[i].UserId, tournament, score: 100 - i);
        (await s.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude")).AssertType("tournament");
        return tournament;
    }

    private static async Task<EligibleResponseData> EligibleAsync(Player player) =>
        (await player.GetAsync("user/award/eligible")).As<EligibleRewardResponse>("awardCollectionEligible").data!;

    [Fact]
    public async Task A_prize_is_paid_once_however_often_and_however_concurrently_it_is_collected()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 2);
        var winner = players[0];
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();
        // The balance is read before anything is paid, so the later check compares the gain of 325
        // and does not depend on what a new player starts with.
        var gems = await ledger.BalanceAsync(winner.UserId, Currency.Gems);
        // GEMS Rush: 250 gems for rank 1, 75 for rank 2; this player holds ranks 1 and 3 (75 each for 2-3).
        var tournament = await ConcludedAsync(s, 1, winner, players[1], winner);
        // The award is one sum over the player's entries in the tournament: 250 for rank 1 plus 75
        // for rank 3.
        var waiting = await EligibleAsync(winner);
        Assert.Equal((true, 325), (waiting.eligible, waiting.total_reward));

        // Four collections run at the same time, and each must be answered COLLECTED: a repeated
        // request gets a success, not an error, while the money moves once.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => winner.CollectAsync(tournament)));
        Assert.All(replies, r => Assert.Equal("COLLECTED", r.As<RewardCollectionResponse>("awardCollectionRequest").data!.status));
        (await winner.CollectAsync(tournament)).AssertType("awardCollectionRequest");
        Assert.Equal(gems + 325, await ledger.BalanceAsync(winner.UserId, Currency.Gems));
        // Two ledger rows are right, one for each winning entry. Five requests were sent by now,
        // so paying per request would have left ten.
        Assert.Equal(2L, await GameTable.ScalarAsync<long>(s,
            "SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @UserId AND reason = 'PRIZE'", new { winner.UserId }));

        Assert.False((await EligibleAsync(winner)).eligible);
        // Once collected, the player's award drops to nothing on the board as well, while the
        // prize of the other player stays open.
        var board = await winner.LeaderboardAsync(tournament);
        Assert.Equal((false, 0), (board.award!.eligible, board.award.total_reward));
        Assert.True((await EligibleAsync(players[1])).eligible);
        var profile = await winner.ProfileAsync();
        // Both winning entries count, so games_won is 2 after a single tournament.
        Assert.Equal((gems + 325.0, 2, 1L), (profile.gems, profile.achievements!.games_won, profile.achievements.best_rank));
    }

    [Fact]
    public async Task Cash_prizes_are_booked_in_paise_and_show_in_the_profile()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 1);
        // BIG CASH Championship pays 500 rupees to rank 1.
        var tournament = await ConcludedAsync(s, 4, players[0]);
        // The board and the profile speak in rupees and the ledger in paise: 500.0 on the board is
        // booked as 500 x 100 = 50,000, and the profile shows it again as the text "500.00" and
        // the number 500.0.
        var board = await players[0].LeaderboardAsync(tournament);
        Assert.Equal((2, 500.0), (board.currentUser![0].reward_type, board.currentUser[0].reward_amount));

        (await players[0].CollectAsync(tournament)).AssertType("awardCollectionRequest");
        Assert.Equal(50_000, await s.Server.Services.GetRequiredService<WalletLedger>().BalanceAsync(players[0].UserId, Currency.Cash));
        var profile = await players[0].ProfileAsync();
        Assert.Equal(("500.00", 500.0), (profile.earned_cash, profile.achievements!.total_winnings));
    }

    [Fact]
    public async Task Collecting_what_is_not_there_is_refused_and_pays_nothing()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 6);
        // Six players take ranks 1 to 6, and this template pays nothing beyond rank 5. The last
        // player therefore took part in a concluded tournament but has no prize, which is a
        // different refusal from a live tournament or an unknown one.
        var concluded = await ConcludedAsync(s, 1, players);
        var live = await GameTable.OpenTournamentAsync(s, 2);
        await s.AddEntryAsync(players[0].UserId, live, score: 10);

        (await players[5].CollectAsync(concluded)).AssertError(400, "error", "ER10411");
        (await players[0].CollectAsync(live)).AssertError(400, "error", "ER10410");
        (await players[0].CollectAsync(987654)).AssertError(400, "error", "ER10404");
        // An empty body, a missing id, an id given as text or as a fraction, and an array are
        // refused alike as malformed. The call after the loop has a valid body but no token, so it
        // fails on the sign-in instead.
        foreach (var body in new[] { "", "{}", """{"tournament_id":"1"}""", """{"tournament_id":1.5}""", "[1]" })
            (await s.PostAsync("user/award/collect", body, players[0].Token, players[0].Device)).AssertError(400, "error", "ER10400");
        (await s.PostAsync("user/award/collect", $$"""{"tournament_id":{{concluded}}}""")).AssertError(401, "error", "ER00001");
        // Counted over all users and after the last refusal, so a booking by any of the calls
        // above would show.
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM wallet_ledger WHERE reason = 'PRIZE'"));
    }
}
