/*
 * Drives the transaction history screen against a real server with a known set of ledger
 * movements. Each test gets its own rig from PlayerWithMovementsAsync, which logs in and writes
 * the movements straight to the server's ledger, and then opens the screen with OpenHistory. That
 * order matters, because the first page is requested when the screen opens. The tests cover paging
 * to the end, the filter menu on both tabs, and the detail popups behind the rows. Rows are
 * compared through Shown, which reduces each one to the text or marker it displays.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.AppFlow;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;
using static Kobrin.Client.Session.GameData;

namespace Kobrin.EndToEnd.Tests.Wallet;

public sealed class TransactionHistoryTests
{
    /// <summary>
    /// Has to exceed one page but stay within two once the fee and refund are added. The credit
    /// filter also expects a full page of prizes, so TransactionHistoryManager.PageSize must lie
    /// between 7 and 11 for these tests to hold.
    /// </summary>
    private const int Prizes = 11;

    [Fact]
    public async Task The_history_pages_to_its_last_page_and_asks_for_nothing_past_it()
    {
        await using var rig = await PlayerWithMovementsAsync();
        var screen = OpenHistory(rig);
        Assert.Equal(TransactionHistoryManager.PageSize, screen.Rows.Count());
        Assert.Equal(0, rig.PopupsNamed("PR_Loading"));

        ScrollToEnd(rig, screen);
        // The expected 13 rows are the 11 prizes plus the entry fee and the refund, spread over
        // two pages.
        rig.RunUntil(() => screen.Rows.Count() == Prizes + 2);
        Assert.Equal(2, screen.pageID);
        Assert.Equal(2, screen.totalPages);

        var asked = HistoryRequests(rig);
        // Outlasts ScrollPause, so that the pause after a scroll cannot be what holds back a
        // further request. Only the last page having been reached is left to explain the unchanged
        // count below.
        rig.RunSeconds(TransactionHistoryManager.ScrollPause.TotalSeconds + 0.2);
        // Goes back to the top first, so that the next call is a real movement to the end and not
        // a repeat of the offset already set.
        screen.list.ScrollOffset = default;
        ScrollToEnd(rig, screen);
        rig.RunSeconds(1);
        Assert.Equal(asked, HistoryRequests(rig));
        Assert.Equal(Prizes + 2, screen.Rows.Count());
    }

    [Fact]
    public async Task Each_filter_of_the_menu_shows_its_movements_and_a_page_without_rows_keeps_those_shown()
    {
        await using var rig = await PlayerWithMovementsAsync();
        var screen = OpenHistory(rig);

        // Cases for one tab stand together, so the tab is switched once. An empty array means the
        // filter matches nothing and the empty panel is expected; CREDIT expects just one page, as
        // the test does not scroll.
        var cases = new (string Tab, FilterationItem Item, string[] Rows)[]
        {
            ("CASH", FilterationItem.CREDIT, [.. Enumerable.Repeat("Winnings", TransactionHistoryManager.PageSize)]),
            ("CASH", FilterationItem.DEBIT, ["Entry Fee"]),
            ("CASH", FilterationItem.REFUNDED, ["refunded"]),
            ("CASH", FilterationItem.PENDING, []),
            ("CASH", FilterationItem.FAILED, []),
            ("GEM", FilterationItem.CREDIT, ["Welcome Bonus"]),
            ("GEM", FilterationItem.DEBIT, []),
        };
        foreach (var (tab, item, rows) in cases)
        {
            if (screen.selectedTab != tab)
            {
                rig.Host.Tap(tab == "GEM" ? screen.gemTab : screen.cashTab);
                rig.RunUntil(() => !screen.loadingMore.Active);
            }
            rig.Host.Tap(screen.filterButton);
            rig.Host.Tap(screen.filterItems[HistoryFilters.MenuIndex(item)]);
            // The menu closes after a delay, and loading is checked after that. Checking at once
            // could find loadingMore still inactive from before the tap and compare the old rows.
            rig.RunSeconds(TransactionHistoryManager.MenuCloseDelay.TotalSeconds + 0.05);
            rig.RunUntil(() => !screen.loadingMore.Active);

            Assert.True(rows.SequenceEqual(screen.Rows.Select(Shown)), $"{tab} {item}: {string.Join(", ", screen.Rows.Select(Shown))}");
            Assert.Equal(rows.Length == 0, screen.emptyPanel.Active);
            if (rows.Length == 0)
                Assert.Equal(" No transactions have been made in the " + item + " Filter yet.", screen.emptyMessage.Text);
            Assert.True(screen.filterClearButton.Active);

            // The clear button takes the filter off again.
            rig.Host.Tap(screen.filterClearButton);
            rig.RunUntil(() => !screen.loadingMore.Active);
            Assert.Equal(FilterationItem.None, rig.Data.filterationItem);
        }

        // A page of nothing for the open tab, as a page past the end is, leaves the rows in place.
        var shown = screen.Rows.Count();
        // Handed directly to the screen, because a request past the last page is not made by
        // scrolling. No filter is set at this point, which is what separates this from the empty
        // results in the loop.
        screen.OnHistoryResponse(new TransactionHistroyResponse { type = "transactionHistory", data = new TransactionHistroyResponseData { content = [], totalPages = 1 } });
        Assert.Equal(shown, screen.Rows.Count());
        Assert.False(screen.emptyPanel.Active);
    }

    [Fact]
    public async Task A_row_opens_its_detail_and_its_help_mails_support_about_that_transaction()
    {
        await using var rig = await PlayerWithMovementsAsync();
        var screen = OpenHistory(rig);
        rig.Host.Tap(screen.filterButton);
        rig.Host.Tap(screen.filterItems[HistoryFilters.MenuIndex(FilterationItem.REFUNDED)]);
        rig.RunSeconds(TransactionHistoryManager.MenuCloseDelay.TotalSeconds + 0.05);
        rig.RunUntil(() => !screen.loadingMore.Active && screen.Rows.Any());

        // Single also proves that the filter left exactly one row, the refund seeded with R-1.
        rig.Host.Tap(screen.Rows.Single().PayoutButton);
        var refund = Assert.IsType<RefundDetailPopup>(rig.Popups!.getCurrentPopup());
        Assert.Equal("R-1", refund.transId.Text);
        rig.Host.Tap(refund.needHelpButton);
        Assert.True(rig.EventSent("fb_transhistory_popup_needhelp_clk"));
        rig.Host.Tap(refund.CloseButton);
        Assert.Same(screen, rig.Popups.getCurrentPopup());

        rig.Host.Tap(screen.filterClearButton);
        rig.RunUntil(() => !screen.loadingMore.Active && screen.Rows.Any());
        var prize = screen.Rows.Last();
        // The prize is the last row and may lie below the visible part. Scrolling and running a
        // frame bring it into view before the tap.
        screen.list.ScrollTo(prize);
        rig.Host.Frame();
        rig.Host.Tap(prize.RewardButton);
        var winning = Assert.IsType<WinningPopup>(rig.Popups.getCurrentPopup());
        Assert.Equal(WinningPopup.WinningsHeading, winning.Heading.Text);
        Assert.StartsWith("L", winning.transactionId.Text, StringComparison.Ordinal);
    }

    /// <summary>A row as the player reads it: its header, or for a withdrawal the marker shown.</summary>
    private static string Shown(TransactionHistoryData row) =>
        row.RewardButton.Active ? row.header.Text
        : row.refunded.Active && !row.failed.Active ? "refunded"
        : row.failed.Active ? "failed" : row.pending.Active ? "pending" : "completed";

    private static TransactionHistoryManager OpenHistory(FlowRig rig)
    {
        rig.App.RequestTransactionHistory();
        rig.RunUntil(() => rig.Popups?.getCurrentPopup() is TransactionHistoryManager);
        return (TransactionHistoryManager)rig.Popups!.getCurrentPopup()!;
    }

    private static void ScrollToEnd(FlowRig rig, TransactionHistoryManager screen)
    {
        // MaxOffset is read after a layout so that it covers rows added since the last frame. The
        // frame that follows lets the screen notice the new offset and ask for a page.
        screen.list.Layout();
        screen.list.ScrollOffset = screen.list.MaxOffset;
        rig.Host.Frame();
    }

    private static int HistoryRequests(FlowRig rig) => rig.Requests.Sent.Count(r => r.Contains("transaction/history", StringComparison.Ordinal));

    /// <summary>A signed-in player with eleven prizes, an entry fee and a refunded withdrawal in cash, and the welcome gems.</summary>
    private static async Task<FlowRig> PlayerWithMovementsAsync()
    {
        var rig = await FlowRig.StartAsync();
        rig.LogInThroughTheScreens();
        // Waits for the daily reward popup to appear before hiding it; hiding too early would let
        // it open later over the history screen.
        rig.RunUntil(() => rig.Data.playersData is not null && rig.PopupsNamed(DailyRewardsHanlder.TemplateName) == 1);
        // The daily reward greets a new player; it is not what these tests look at.
        rig.Popups!.HideAllPopup();
        var ledger = rig.Server.Services.GetRequiredService<WalletLedger>();
        var id = rig.Data.userId;
        // The prizes are credited before the fee, adding 11 × 1000 + 66 = 11066 to the balance
        // from which 500 is then taken. Every change has its own key, such as prize-1.
        for (var i = 1; i <= Prizes; i++)
            await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 1000 + i, "PRIZE", "prize-" + i));
        await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, -500, "ENTRY_FEE", "fee"));
        await ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 300, "PAYOUT_AUTO_REFUND", "refund", "R-1"));
        return rig;
    }
}
