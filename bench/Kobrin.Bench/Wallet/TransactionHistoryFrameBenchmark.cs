/*
 * Lays out the transaction history popup over the lobby for the frame measurement it inherits. The
 * base class creates the host, calls LayOut once before measuring and disposes the app afterwards.
 * LayOut hands the popup a ready-made page from Page, so the rows don't depend on a server, and
 * throws if the popup or its rows are missing, so that a wrong screen is never measured.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.Protocol.Wallet;
using BenchmarkDotNet.Attributes;

namespace Kobrin.Bench.Wallet;

/// <summary>
/// One steady frame of the transaction history over the lobby: a page of ten rows (movements of both kinds and
/// withdrawals with their markers), the tabs and the filter bar. The goal is no managed allocation per frame
/// beyond an empty scene's on the same host.
/// </summary>
public class TransactionHistoryFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        App = BenchApp.Create(host);
        host.LoadScene(SceneNames.Lobby);
        // Stops the periodic network requests, whose cost would otherwise fall into the measured
        // frames.
        App.Network.StopNetworkConnectionRestAPI();
        var popups = App.Popups!;
        popups.InstantiateTransactionHistoryPrefab(Page());
        host.RunSeconds(5);
        // The count must match the entries in Page; change both together.
        if (popups.getCurrentPopup() is not TransactionHistoryManager { } screen || screen.Rows.Count() != 10)
            throw new InvalidOperationException("benchmark history did not lay out as designed");
    }

    private static TransactionHistroyResponse Page()
    {
        // An entry fills either wallet or payout and leaves the other unset. Only a tournament
        // reward carries a rank; other movements get an empty one.
        HistoryList Wallet(string type, string flow, string amount) => new()
        {
            wallet = new RewardDetails
            {
                type = type, flow = flow, amount = amount, currency_type = "2", tournament_id = 7, tournament_name = "MEGA Cup",
                transaction_date = "05 Jan 2026, 03:31 PM", transaction_id = "L42", rank = type == "TOURNAMENT_REWARD" ? "1" : "",
            },
        };
        HistoryList Payout(string type, string status) => new()
        {
            payout = new PayOutDetails
            {
                type = type, amount = "120.00", payee_name = "Asha", payee_vpa = "asha@okbank", payment_mode = "UPI",
                reference_id = "E9", transaction_date = "05 Jan 2026, 03:31 PM", transaction_status = status,
            },
        };
        // Six wallet movements and four payouts fill the limit of 10. With 24 entries in total
        // that makes three pages, this being the first.
        return new TransactionHistroyResponse
        {
            type = "transactionHistory",
            data = new TransactionHistroyResponseData
            {
                content =
                [
                    Wallet("TOURNAMENT_REWARD", "CREDIT", "250.00"), Wallet("TOURNAMENT_ENTRY", "DEBIT", "10.00"), Payout("PAYOUT", "COMPLETED"),
                    Payout("PAYOUT", "PENDING"), Payout("PAYOUT_AUTO_REFUND", "FAILED"), Wallet("DAILY_REWARD", "CREDIT", "5.00"),
                    Wallet("BREAK_THE_POT_REWARD", "CREDIT", "20.00"), Wallet("TDS", "DEBIT", "3.00"), Payout("PAYOUT", "FAILED"),
                    Wallet("TOURNAMENT_ENTRY", "DEBIT", "25.00"),
                ],
                page = 1, limit = 10, totalCount = 24, totalPages = 3,
            },
        };
    }
}
