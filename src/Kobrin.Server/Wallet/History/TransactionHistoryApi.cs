/*
 * Turns the query string of the history route into checked values and passes them to
 * TransactionHistory, which does the reading. Page, limit and filter are each parsed to a value or
 * an error text, and the first error, in that order, becomes the reply. The player is taken from
 * the signed-in user, not from the query.
 */
using System.Globalization;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Http;

namespace Kobrin.Server.Wallet.History;

/// <summary>The player's transaction history: GET "user/transaction/history?page=&amp;limit=&amp;filter=".</summary>
public static class TransactionHistoryApi
{
    /// <summary>
    /// Together the two limits bound the rows a query can skip: (100,000 - 1) * 50 = 4,999,950.
    /// </summary>
    private const int MaxLimit = 50;
    private const int MaxPage = 100_000;

    public static WebApplicationBuilder AddTransactionHistory(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<TransactionHistory>();
        return builder;
    }

    public static RouteGroupBuilder MapTransactionHistoryApi(this RouteGroupBuilder api)
    {
        var history = api.MapGroup("user/transaction").RequireClientHeaders().RequireUser();
        history.MapGet("history", History).Produces<TransactionHistroyResponse>();
        return api;
    }

    private static async Task<IResult> History(HttpContext http, TransactionHistory history)
    {
        var query = http.Request.Query;
        var (page, pageError) = Number(query, "page", 1, MaxPage);
        var (limit, limitError) = Number(query, "limit", Constants.PaginationLimit, MaxLimit);
        var filterText = query["filter"];
        // Repeated values would be joined with a comma by ToString, so they are refused first. A
        // missing filter becomes an empty text, which Parse takes as every row.
        var (filter, filterError) = filterText.Count > 1
            ? (null, "Query parameter 'filter' is given twice.")
            : HistoryFilter.Parse(filterText.ToString());
        if ((pageError ?? limitError ?? filterError) is { } error)
            return Envelope.Fail(Errors.BadRequest(error));
        var data = await history.PageAsync(http.CurrentUser().UserId, filter!, page, limit, http.RequestAborted);
        return Envelope.Reply(new TransactionHistroyResponse { type = Constants.TRANSACTIONHISTORY_TYPE, data = data });
    }

    /// <summary>A whole number from 1 to <paramref name="max"/>; <paramref name="missing"/> when the query leaves it out.</summary>
    private static (int Value, string? Error) Number(IQueryCollection query, string name, int missing, int max)
    {
        var values = query[name];
        if (values.Count == 0)
            return (missing, null);
        // NumberStyles.None accepts digits only, so "+5", "-1" and " 5" are refused, as are an
        // empty value and a parameter given twice.
        if (values.Count == 1 && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1 && value <= max)
            return (value, null);
        return (0, $"Query parameter '{name}' must be a whole number from 1 to {max}.");
    }
}
