/*
 * Checks the lobby rules that need no scene: the order of cards, the tier a header names, the
 * stored list of watched ads and whether a player may enter a tournament. Each rule is a static
 * call that gets all it needs as arguments. Missing input, such as null lists, a null header or no
 * rule, must give a defined answer instead of an exception.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Session;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public class LobbyLogicTests
{
    [Fact]
    public void Cards_are_ordered_by_preference_and_ties_keep_live_before_locked_before_upcoming()
    {
        var ordered = TemplateOrdering.Order(
            live: [Sample.Tournament(1, sorting: 2), Sample.Tournament(2, sorting: 5)],
            locked: [Sample.Tournament(3, "LOCKED", sorting: 2), null],
            upcoming: [Sample.Tournament(4, "UPCOMING", sorting: 1), Sample.Tournament(5, "UPCOMING", sorting: 2)]);

        // Card 4 leads with sorting 1; 1, 3 and 5 tie on 2 and stay in the order live, locked,
        // upcoming; card 2 has 5 and comes last. The null entry is dropped.
        Assert.Equal([4, 1, 3, 5, 2], ordered.Select(t => t.tournament_template_id));
    }

    [Fact]
    public void Missing_lists_give_no_cards() => Assert.Empty(TemplateOrdering.Order(null, null, null));

    /// <summary>
    /// GEMS outranks SUPER in a header that has both. An unknown or missing header falls to the
    /// BigCash tier but has an empty tracking word, which sets it apart from a real BIG CASH.
    /// </summary>
    [Theory]
    [InlineData("GEMS FACTORY", TemplateTier.Gems, "gemsfactory")]
    [InlineData("SUPER GEMS", TemplateTier.Gems, "gemsfactory")]
    [InlineData("SUPER CASH", TemplateTier.SuperCash, "supercash")]
    [InlineData("BIG CASH 2", TemplateTier.BigCash, "bigcash")]
    [InlineData("MEGA", TemplateTier.BigCash, "")]
    [InlineData(null, TemplateTier.BigCash, "")]
    public void Header_decides_the_tier(string? header, TemplateTier tier, string word)
    {
        Assert.Equal(tier, TemplateTiers.Of(header));
        Assert.Equal(word, TemplateTiers.TrackingWord(header));
    }

    /// <summary>
    /// Each id is stored after an underscore and compared whole, so "_12" does not hold 1; empty
    /// pieces, as in "__5__", do no harm.
    /// </summary>
    [Theory]
    [InlineData("_1", 1, true)]
    [InlineData("_12", 1, false)]
    [InlineData("_1", 12, false)]
    [InlineData("_3_12_7", 12, true)]
    [InlineData("", 1, false)]
    [InlineData(null, 1, false)]
    [InlineData("__5__", 5, true)]
    public void Watched_ads_match_whole_ids(string? stored, int id, bool expected) =>
        Assert.Equal(expected, AdWatchedList.Contains(stored, id));

    [Fact]
    public void Adding_and_removing_watched_ads_keeps_other_ids()
    {
        var stored = AdWatchedList.Add(AdWatchedList.Add("", 12), 1);
        Assert.Equal("_12_1", stored);
        // Cutting out the bare text "_1" would hit the start of "_12" first and leave "2_1", so
        // removal has to work on whole ids.
        Assert.Equal("_12", AdWatchedList.Remove(stored, 1));
        Assert.Equal("_1", AdWatchedList.Remove(stored, 12));
        Assert.Equal("_12_1", AdWatchedList.Remove(stored, 2));
    }

    /// <summary>
    /// A count equal to the limit still enters, one above it does not. A limit of -1 means no
    /// limit, while -2 refuses even with no entries. A gem balance of 9.5 against a fee of 10 leads
    /// to the pot popup when potLeft is 2 and to InsufficientGems when it is 0; exactly 10 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, 10, 50, 0, EntryOutcome.Enter)]
    [InlineData(3, 4, 1, 10, 50, 0, EntryOutcome.EntriesUsedUp)]
    [InlineData(-1, 99, 1, 10, 50, 0, EntryOutcome.Enter)]
    [InlineData(-2, 0, 1, 10, 50, 0, EntryOutcome.EntriesUsedUp)]
    [InlineData(-1, 0, 1, 10, 9.5, 2, EntryOutcome.PotPopup)]
    [InlineData(-1, 0, 1, 10, 9.5, 0, EntryOutcome.InsufficientGems)]
    [InlineData(-1, 0, 1, 10, 10, 0, EntryOutcome.Enter)]
    [InlineData(-1, 0, 2, 10, 0, 0, EntryOutcome.CashShort)]
    public void Entry_checks(int maxEntries, int entries, int feeType, long fee, double balance, int potLeft, EntryOutcome expected)
    {
        var t = Sample.Tournament(1, feeType: feeType, fee: fee, maxEntries: maxEntries, entries: entries);
        // The balance goes to the currency of the fee and the other one is 0, so a check against
        // the wrong currency would show.
        Assert.Equal(expected, EntryChecks.Check(t, gems: feeType == 1 ? balance : 0, cash: feeType == 2 ? (decimal)balance : 0, potLeft));
    }

    [Fact]
    public void Cash_entry_passes_on_the_cash_balance() =>
        Assert.Equal(EntryOutcome.Enter, EntryChecks.Check(Sample.Tournament(1, feeType: 2, fee: 10), gems: 0, cash: 10, 0));

    [Fact]
    public void Missing_rule_counts_as_no_entries_left_rather_than_a_crash()
    {
        var t = Sample.Tournament(1);
        t.rule = null;
        t.current_user_entries = 1;
        // Both balances of 100 are there so that money should not be the reason for the refusal.
        Assert.Equal(EntryOutcome.EntriesUsedUp, EntryChecks.Check(t, 100, 100, 0));
    }
}
