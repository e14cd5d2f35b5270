using Kobrin.Client.ServerLink;
using static Kobrin.Client.Session.GameData;

namespace Kobrin.Client.Wallet;

/// <summary>
/// What each item of the history's filter menu asks the server for: objects of which a row must match any one,
/// all members of that one holding (an unset member matches everything).
/// </summary>
public static class HistoryFilters
{
    public const string Cash = "CASH", Gem = "GEM";

    /// <summary>The items the menu offers on the cash tab; the gem tab offers the first two.</summary>
    public static readonly IReadOnlyList<FilterationItem> MenuItems =
        [FilterationItem.CREDIT, FilterationItem.DEBIT, FilterationItem.REFUNDED, FilterationItem.PENDING, FilterationItem.FAILED];

    public const int GemMenuItems = 2;

    /// <summary>Where the item stands in the menu; -1 for one the menu does not offer.</summary>
    public static int MenuIndex(FilterationItem item)
    {
        for (var i = 0; i < MenuItems.Count; i++)
            if (MenuItems[i] == item) return i;
        return -1;
    }

    /// <summary>The filter's objects for the tab; none at all stands for no filter on the cash tab's first request.</summary>
    public static List<HistoryFilterOption> Options(string tab, FilterationItem item)
    {
        if (tab == Gem)
            return item is FilterationItem.None or FilterationItem.TDS ? [Option(tab, null, null, null)] : [Option(tab, item.ToString(), null, null)];
        return item switch
        {
            FilterationItem.CREDIT =>
            [
                Option(tab, "CREDIT", "TOURNAMENT_REWARD", null),
                Option(tab, "CREDIT", "DAILY_REWARD", null),
                Option(tab, "CREDIT", "BREAK_THE_POT_REWARD", null),
                Option(tab, "CREDIT", null, "COMPLETED"),
            ],
            FilterationItem.DEBIT => [Option(tab, "DEBIT", null, "COMPLETED")],
            FilterationItem.REFUNDED => [Option(tab, null, "PAYOUT_BANK_REFUND", "FAILED"), Option(tab, null, "PAYOUT_AUTO_REFUND", "FAILED")],
            FilterationItem.PENDING => [Option(tab, null, null, "PENDING")],
            FilterationItem.FAILED => [Option(tab, null, "PAYOUT", "FAILED")],
            _ => [Option(tab, null, null, null)],
        };
    }

    /// <summary>The event sent with each page asked for under the filter; none for no filter.</summary>
    public static string? EventName(string tab, FilterationItem item) => (tab, item) switch
    {
        (Cash, FilterationItem.CREDIT) => "fb_transhistory_cashfilter_credited_clk",
        (Cash, FilterationItem.DEBIT) => "fb_transhistory_cashfilter_detbited_clk",
        (Cash, FilterationItem.REFUNDED) => "fb_transhistory_cashfilter_refunded_clk",
        (Cash, FilterationItem.PENDING) => "fb_transhistory_cashfilter_pending_clk",
        (Cash, FilterationItem.FAILED) => "fb_transhistory_cashfilter_failed_clk",
        (Gem, FilterationItem.CREDIT) => "fb_transhistory_gemsfilter_credited_clk",
        (Gem, FilterationItem.DEBIT) => "fb_transhistory_gemsfilter_detbited_clk",
        _ => null,
    };

    /// <summary>The caption of the item in the menu and on the clear button.</summary>
    public static string Caption(FilterationItem item) => item switch
    {
        FilterationItem.CREDIT => "Credited",
        FilterationItem.DEBIT => "Debited",
        FilterationItem.REFUNDED => "Refunded",
        FilterationItem.PENDING => "Pending",
        FilterationItem.FAILED => "Failed",
        _ => item.ToString(),
    };

    private static HistoryFilterOption Option(string tab, string? flow, string? referenceType, string? status) =>
        new() { currency = tab, flow = flow, reference_type = referenceType, status = status };
}
