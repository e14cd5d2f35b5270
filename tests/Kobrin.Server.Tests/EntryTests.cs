/*
 * Exercises tournament entry and the wallet ledger beneath it, mostly by calling the server's own
 * services and partly through the lobby, the profile and the game socket. Entries and ledger
 * changes both carry a caller's key, and repeating a key must not charge or credit twice. The
 * tests follow balances step by step, so the order of calls matters: each expected amount depends
 * on the calls before it. Two tests also run calls in parallel to show that balances and seat
 * limits hold under contention.
 */
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Lobby;
using Kobrin.Server.Games;
using Kobrin.Server.Tests.Games;
using Kobrin.Server.Tests.Leaderboards;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Tests;

public sealed class EntryTests
{
    [Fact]
    public async Task EntryChargesTheFeeOncePerKeyAndKeepsToTheLimits()
    {
        // With 25 gems and a fee of 10 the player can pay for two entries and not a third: 25, 15,
        // 5.
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:WelcomeGems"] = "25" });
        var login = await s.SignInAsync();
        var lobby = (await s.GetAsync("ludo/lobby", login.access_token)).As<LobbyResponse>("ludoLobby").data!;
        var rush = lobby.live_tournaments![0];
        var entries = s.Server.Services.GetRequiredService<TournamentEntries>();
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();

        var first = await entries.EnterAsync(login.user_id, rush.tournament_id, "game-1");
        // The same key returns the first entry's id, and the balance of 15 below shows that one
        // fee was taken for both calls.
        var replay = await entries.EnterAsync(login.user_id, rush.tournament_id, "game-1");
        Assert.Equal(EntryOutcome.Entered, first.Outcome);
        Assert.Equal((EntryOutcome.AlreadyEntered, first.EntryId), (replay.Outcome, replay.EntryId));
        Assert.Equal(15, await ledger.BalanceAsync(login.user_id, Currency.Gems));

        Assert.Equal(EntryOutcome.Entered, (await entries.EnterAsync(login.user_id, rush.tournament_id, "game-2")).Outcome);
        // A new key asks for a new entry, but 5 gems do not cover the fee of 10; the refusal
        // leaves the balance at 5.
        Assert.Equal(EntryOutcome.InsufficientFunds, (await entries.EnterAsync(login.user_id, rush.tournament_id, "game-3")).Outcome);
        Assert.Equal(5, await ledger.BalanceAsync(login.user_id, Currency.Gems));

        var free = lobby.live_tournaments![1];
        // Three entries are allowed here and the fourth is refused. None of them costs gems, so
        // the balance stays at 5.
        for (var i = 0; i < 3; i++)
            Assert.Equal(EntryOutcome.Entered, (await entries.EnterAsync(login.user_id, free.tournament_id, $"ad-{i}")).Outcome);
        Assert.Equal(EntryOutcome.EntryLimitReached, (await entries.EnterAsync(login.user_id, free.tournament_id, "ad-3")).Outcome);
        Assert.Equal(5, await ledger.BalanceAsync(login.user_id, Currency.Gems));

        Assert.Equal(EntryOutcome.TierLocked, (await entries.EnterAsync(login.user_id, lobby.locked_tournaments![0].tournament_id, "x")).Outcome);
        Assert.Equal(EntryOutcome.NotLive, (await entries.EnterAsync(login.user_id, lobby.upcoming_tournaments![0].tournament_id, "y")).Outcome);
        Assert.Equal(EntryOutcome.UnknownTournament, (await entries.EnterAsync(login.user_id, 9999, "z")).Outcome);

        var after = (await s.GetAsync("ludo/lobby", login.access_token)).As<LobbyResponse>("ludoLobby").data!;
        // Only game-1 and game-2 count: the replayed key and the refused game-3 add nothing to
        // either total.
        Assert.Equal((2, 2), (after.live_tournaments![0].current_user_entries, after.live_tournaments[0].total_user_entries));
    }

    [Fact]
    public async Task LedgerRefusesNegativeBalancesAndReusedKeys()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();
        var id = login.user_id;

        // A new player holds no cash, so even a debit of 1 is refused.
        Assert.Equal(LedgerOutcome.InsufficientFunds, (await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, -1, "TEST", "k1"))).Outcome);
        Assert.Equal(new LedgerResult(LedgerOutcome.Applied, 500), await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 500, "PRIZE", "k2")));
        // Repeating the identical change reports the balance of 500 without adding to it. The same
        // key with another amount, as in the next call, is a conflict and not a repeat.
        Assert.Equal(new LedgerResult(LedgerOutcome.AlreadyApplied, 500), await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 500, "PRIZE", "k2")));
        Assert.Equal(LedgerOutcome.KeyConflict, (await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 900, "PRIZE", "k2"))).Outcome);

        // Concurrent debits of one balance: exactly as many succeed as the balance allows.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, -100, "TEST", $"d{i}"))));
        // Eight debits of 100 compete for 500. Each has its own key, so only the balance can stop
        // them: five apply and three do not.
        Assert.Equal(5, results.Count(r => r.Outcome == LedgerOutcome.Applied));
        Assert.Equal(0, await ledger.BalanceAsync(id, Currency.Cash));

        var profile = (await s.GetAsync("user/profile", login.access_token)).As<Kobrin.Protocol.Profile.UserProfileResponse>("currentUser").data!;
        Assert.Equal("0.00", profile.earned_cash);
    }

    [Fact]
    public async Task A_full_tournament_refuses_the_entry_before_the_fee_is_charged()
    {
        await using var s = await ServerFixture.StartAsync();
        // Five players compete for the two seats; the sixth is kept back to try the socket once
        // the tournament is full.
        var players = await Player.SignInAsync(s, 6);
        var tournament = await GameTable.OpenTournamentAsync(s, 1, "max_user_count = 2");
        var entries = s.Server.Services.GetRequiredService<TournamentEntries>();
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();

        // Task.Run puts each entry on the thread pool, so the calls can overlap even where
        // EnterAsync runs synchronously at first.
        var outcomes = await Task.WhenAll(players[..5].Select(p => Task.Run(() => entries.EnterAsync(p.UserId, tournament, $"seat-{p.UserId}"))));
        Assert.Equal(2, outcomes.Count(o => o.Outcome == EntryOutcome.Entered));
        Assert.Equal(3, outcomes.Count(o => o.Outcome == EntryOutcome.TournamentFull));
        // GEMS Rush costs 10 gems: only the two seated players paid.
        var paid = await Task.WhenAll(players[..5].Select(p => ledger.BalanceAsync(p.UserId, Currency.Gems)));
        Assert.Equal(2, paid.Count(g => g == 90));
        Assert.Equal(3, paid.Count(g => g == 100));

        // Entry through the game socket meets the same limit: the init reply carries the error,
        // and the sixth player's 100 gems stay untouched.
        await using var client = await GameClient.ConnectAsync(s.Server.SocketUrl, players[5].Token, tournament);
        Assert.Equal(GameErrors.TournamentFull, (await client.InitAsync()).error?.code);
        Assert.Equal(100, await ledger.BalanceAsync(players[5].UserId, Currency.Gems));
    }
}
