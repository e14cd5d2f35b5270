/*
 * Builds one page of a player's wallet history out of a single SQL text. Movements joins ledger
 * rows and free entries into one shape, Where wraps the filter around it, and PageAsync runs the
 * result twice, once to count and once to fetch the page. Tournament details, prize ranks and the
 * payee name are then looked up for the fetched rows only, and Entry turns each row into its wire
 * form. The SQL builders add their values to one shared DynamicParameters while they write the
 * text, so text and parameters must be passed on together.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Wallet.History;

/// <summary>
/// The player's movements of gems and cash, newest first, a page at a time: every ledger row, and the entries
/// that cost nothing (ad-paid or free), which the ledger never sees. The filter is applied in SQL so that the
/// counts and pages are those of the filtered list.
/// </summary>
public sealed class TransactionHistory(Database database, IOptions<LobbyOptions> lobby)
{
    /// <summary>
    /// Used in both directions: Movements writes it into the reference of a free entry, and
    /// TournamentId reads the id back from references of either source.
    /// </summary>
    private const string TournamentPrefix = "tournament:";

    /// <summary>
    /// Expects page and limit to be at least 1: the page count divides by limit, and page 0 would
    /// give a negative offset.
    /// </summary>
    public async Task<TransactionHistroyResponseData> PageAsync(long userId, HistoryFilter filter, int page, int limit, CancellationToken ct = default)
    {
        var parameters = new DynamicParameters(new
        {
            userId, gems = Currency.Gems, cash = Currency.Cash, completed = TransactionKinds.Completed, pending = TransactionKinds.Pending,
            adEntry = TransactionKinds.AdEntry, entryFee = TransactionKinds.EntryFee, tournamentPrefix = TournamentPrefix,
        });
        // The filter stands outside the union because it tests columns that exist only there, such
        // as the computed status. Building this string also fills parameters, so it has to come
        // before the first query.
        var rows = $"SELECT * FROM ({Movements(parameters)}) h WHERE {Where(filter, parameters)}";
        await using var connection = await database.OpenAsync(ct);
        var total = await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM ({rows}) c", parameters);
        parameters.Add("limit", limit);
        // Page 3 with a limit of 20 skips 40 rows. The cast comes before the multiplication, so
        // the product is computed as a long and cannot overflow an int.
        parameters.Add("offset", (long)(page - 1) * limit);
        // Rows can share a created_at, so source and id settle the order; without them a row could
        // show up on two pages or on none. The id alone would not do, as a ledger row and an entry
        // may have the same one.
        var found = (await connection.QueryAsync<HistoryRow>(
            rows + " ORDER BY h.created_at DESC, h.source DESC, h.id DESC LIMIT @limit OFFSET @offset", parameters)).ToList();
        var tournaments = await TournamentsAsync(connection, found);
        var ranks = await PrizeRanksAsync(connection, userId, found);
        // Withdrawals go to accounts in the name the player's KYC verified.
        var payee = found.Any(r => TransactionKinds.Of(r.Reason).IsPayout)
            ? (await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Pan))?.VerifiedName ?? ""
            : "";
        // The page count rounds up: 41 rows at 20 a page give (41 + 19) / 20 = 3, and no rows give
        // 0.
        return new TransactionHistroyResponseData
        {
            content = found.Select(row => Entry(row, tournaments, ranks, payee)).ToList(),
            page = page,
            limit = limit,
            totalCount = (int)total,
            totalPages = (int)((total + limit - 1) / limit),
        };
    }

    /// <summary>
    /// Ledger rows with their status (a withdrawal's from its payout row) and where a withdrawal went, and free
    /// entries as zero debits of the template's fee currency.
    /// </summary>
    private static string Movements(DynamicParameters parameters)
    {
        var kinds = TransactionKinds.Known;
        List<string> Reasons(Func<TransactionKind, bool> which) => kinds.Where(k => which(k.Value)).Select(k => k.Key).ToList();
        // A kind without a fixed Status takes it from the joined payout row, and counts as pending
        // when no such row is found.
        var status = new StringBuilder($"CASE WHEN l.reason IN {InList(parameters, "ownStatus", Reasons(k => k.Status is null))} THEN COALESCE(p.status, @pending)");
        // Each remaining status except completed gets a WHEN branch of its own. Sorting them keeps
        // the numbering of the parameters, and so the SQL text, the same from call to call.
        var fixedStatuses = kinds.Values.Select(k => k.Status).OfType<string>().Where(v => v != TransactionKinds.Completed).Distinct().Order(StringComparer.Ordinal).ToList();
        for (var n = 0; n < fixedStatuses.Count; n++)
        {
            var value = fixedStatuses[n];
            status.Append($" WHEN l.reason IN {InList(parameters, $"fixedStatus{n}", Reasons(k => k.Status == value))} THEN @fixedStatusValue{n}");
            parameters.Add($"fixedStatusValue{n}", value);
        }
        // Catches the reasons whose status is completed and also a reason that
        // TransactionKinds.Known does not list.
        status.Append(" ELSE @completed END");
        // The two halves are matched by position, so a new column must be added at the same place
        // in both. The reason test belongs in the join: it stops another kind of row with an equal
        // reference from picking up a payout, while in the WHERE clause it would drop every row
        // that is no payout. The entries half takes only fee_type 0, as a paid entry already has
        // its ledger row.
        return $"""
            SELECT 0 AS source, l.id, l.currency, l.amount, l.reason, l.reference, l.idempotency_key, l.created_at,
                   {status} AS status, NULL AS sub_reference_type, p.payment_mode, p.destination
            FROM wallet_ledger l
            LEFT JOIN payouts p ON p.user_id = l.user_id AND p.reference_number = l.reference
                                AND l.reason IN {InList(parameters, "payout", Reasons(k => k.IsPayout))}
            WHERE l.user_id = @userId
            UNION ALL
            SELECT 1, e.id, CASE WHEN t.entry_fee_type = 1 THEN @gems ELSE @cash END, 0, @entryFee,
                   @tournamentPrefix || CAST(e.tournament_id AS TEXT), NULL, e.created_at,
                   @completed, CASE WHEN t.enable_ad = 1 THEN @adEntry END, NULL, NULL
            FROM entries e JOIN tournaments tr ON tr.id = e.tournament_id JOIN templates t ON t.id = tr.template_id
            WHERE e.user_id = @userId AND e.fee_type = 0
            """;
    }

    /// <summary>OR across the filter's objects, AND within one; only fixed text and parameters go into the SQL.</summary>
    private static string Where(HistoryFilter filter, DynamicParameters parameters)
    {
        if (filter.Matches.Count == 0)
            return "1 = 1";
        var alternatives = new List<string>();
        for (var i = 0; i < filter.Matches.Count; i++)
        {
            var match = filter.Matches[i];
            var all = new List<string>();
            if (match.Currency is not null)
            {
                all.Add($"h.currency = @currency{i}");
                parameters.Add($"currency{i}", match.Currency);
            }
            // Zero counts as a debit, so free entries are found under that flow; Entry labels rows
            // by the same rule.
            if (match.Flow is not null)
                all.Add(match.Flow == TransactionKinds.Credit ? "h.amount > 0" : "h.amount <= 0");
            if (match.ReferenceType is not null)
            {
                // The reference type is no column, so it is translated into the ledger reasons
                // that carry it. A type without reasons must match nothing, not everything.
                var reasons = TransactionKinds.ReasonsOf(match.ReferenceType);
                all.Add(reasons.Count == 0 ? "1 = 0" : $"h.reason IN {InList(parameters, $"reasons{i}", reasons)}");
            }
            if (match.Status is not null)
            {
                all.Add($"h.status = @status{i}");
                parameters.Add($"status{i}", match.Status);
            }
            // An object with no member set matches every row, and being one side of an OR it makes
            // the whole filter do so.
            alternatives.Add(all.Count == 0 ? "1 = 1" : "(" + string.Join(" AND ", all) + ")");
        }
        return "(" + string.Join(" OR ", alternatives) + ")";
    }

    private static async Task<Dictionary<long, TournamentInfo>> TournamentsAsync(DbConnection connection, List<HistoryRow> rows)
    {
        // References that name no tournament give 0 and are dropped, and several rows of one
        // tournament share a single lookup.
        var ids = rows.Select(r => TournamentId(r.Reference)).Where(id => id > 0).Distinct().ToList();
        if (ids.Count == 0)
            return [];
        var parameters = new DynamicParameters();
        var found = await connection.QueryAsync<TournamentInfo>(
            $"""
            SELECT tr.id, t.header_text, t.prize_pool, t.prize_distribution
            FROM tournaments tr JOIN templates t ON t.id = tr.template_id WHERE tr.id IN {InList(parameters, "id", ids)}
            """,
            parameters);
        return found.ToDictionary(t => t.Id);
    }

    /// <summary>The final rank of each prize's entry, by ledger row id.</summary>
    private static async Task<Dictionary<long, long>> PrizeRanksAsync(DbConnection connection, long userId, List<HistoryRow> rows)
    {
        // A prize row names its entry only in its idempotency key, so the entry id is parsed from
        // there: the prefix followed by "57" means entry 57. Rows whose key does not parse are
        // left out.
        var prizes = rows
            .Where(r => r.Source == 0 && r.Reason == PrizeCollection.LedgerReason && r.IdempotencyKey is not null)
            .Select(r => (r.Id, Entry: Number(r.IdempotencyKey, PrizeCollection.LedgerKeyPrefix)))
            .Where(p => p.Entry > 0).ToList();
        if (prizes.Count == 0)
            return [];
        var parameters = new DynamicParameters(new { userId });
        // Relies on one result row for each entry, since ToDictionary throws on a duplicate key.
        var ranks = (await connection.QueryAsync<(long EntryId, long Rank)>(
            $"SELECT entry_id, rank FROM tournament_results WHERE user_id = @userId AND entry_id IN {InList(parameters, "entry", prizes.Select(p => p.Entry).ToList())}",
            parameters)).ToDictionary(r => r.EntryId, r => r.Rank);
        // Switches the key from entry id to ledger row id, which is what Entry has at hand. A
        // prize without a result is left out and shows an empty rank.
        return prizes.Where(p => ranks.ContainsKey(p.Entry)).ToDictionary(p => p.Id, p => ranks[p.Entry]);
    }

    /// <summary>"(@name0, @name1, …)" with one parameter a value: the same SQL on both dialects, whose drivers pass lists differently.</summary>
    private static string InList<T>(DynamicParameters parameters, string name, IReadOnlyList<T> values)
    {
        for (var i = 0; i < values.Count; i++)
            parameters.Add($"{name}_{i}", values[i]);
        // "IN ()" is no SQL; "IN (NULL)" holds for nothing.
        return values.Count == 0 ? "(NULL)" : "(" + string.Join(", ", values.Select((_, i) => $"@{name}_{i}")) + ")";
    }

    private HistoryList Entry(HistoryRow row, Dictionary<long, TournamentInfo> tournaments, Dictionary<long, long> ranks, string payee)
    {
        var kind = TransactionKinds.Of(row.Reason);
        var gems = row.Currency == Currency.Gems;
        // The sign is dropped from the amount; a wallet row expresses it through flow instead.
        var magnitude = Math.Abs(row.Amount);
        var amount = gems ? magnitude.ToString(CultureInfo.InvariantCulture) : Money.Text(magnitude);
        // The stored time is Unix milliseconds and is shown in the lobby's day offset: with an
        // offset of +05:30, a value of 0 would read "01 Jan 1970, 05:30 AM".
        var date = DateTimeOffset.FromUnixTimeMilliseconds(row.CreatedAt).ToOffset(lobby.Value.DayStartOffset)
            .ToString("dd MMM yyyy, hh:mm tt", CultureInfo.InvariantCulture);
        // Ledger rows and entries are numbered separately, so the letter keeps the ids distinct:
        // L12 and E12 are different movements.
        var transactionId = (row.Source == 0 ? "L" : "E") + row.Id.ToString(CultureInfo.InvariantCulture);
        if (kind.IsPayout)
        {
            return new HistoryList
            {
                name = kind.ReferenceType,
                payout = new PayOutDetails
                {
                    type = kind.ReferenceType,
                    amount = amount,
                    payee_name = payee,
                    payee_vpa = row.Destination ?? "",
                    payment_mode = row.PaymentMode ?? "",
                    reference_id = row.Reference ?? transactionId,
                    transaction_date = date,
                    transaction_status = row.Status,
                },
            };
        }
        // Without a tournament in the reference this is 0, which is never a key in tournaments, so
        // the reply falls back to "invalid", zeros and empty texts.
        var tournamentId = TournamentId(row.Reference);
        var tournament = tournaments.GetValueOrDefault(tournamentId);
        return new HistoryList
        {
            name = kind.ReferenceType,
            wallet = new RewardDetails
            {
                type = kind.ReferenceType,
                flow = row.Amount > 0 ? TransactionKinds.Credit : TransactionKinds.Debit,
                amount = amount,
                currency_type = gems ? "1" : "2",
                tournament_id = tournament is null ? 0 : tournamentId,
                tournament_name = tournament?.HeaderText ?? "invalid",
                transaction_date = date,
                tournament_prize_pool = tournament?.PrizePool ?? 0,
                tournament_prize_pool_type = tournament?.PrizeKind() ?? "",
                rank = row.Source == 0 && ranks.TryGetValue(row.Id, out var rank) ? rank.ToString(CultureInfo.InvariantCulture) : "",
                transaction_id = transactionId,
                sub_reference_type = row.SubReferenceType,
            },
        };
    }

    /// <summary>
    /// Only plain digits may follow the prefix: "tournament:42" gives 42, while "tournament:-4" and
    /// "tournament:" give 0.
    /// </summary>
    private static long TournamentId(string? reference) => Number(reference, TournamentPrefix);

    /// <summary>The id after <paramref name="prefix"/> in a ledger reference or key; 0 when there is none.</summary>
    private static long Number(string? text, string prefix) =>
        text is not null && text.StartsWith(prefix, StringComparison.Ordinal)
        && long.TryParse(text.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? id
            : 0;

    private sealed class TournamentInfo
    {
        public long Id { get; init; }
        public string HeaderText { get; init; } = "";
        public long PrizePool { get; init; }
        public string PrizeDistribution { get; init; } = "[]";

        /// <summary>The kind of the first prize ("1" gems, "2" cash), as the lobby card shows the pool.</summary>
        public string PrizeKind()
        {
            // An empty list or a JSON null gives an empty text, but malformed JSON throws and
            // fails the whole page.
            var prizes = JsonSerializer.Deserialize<List<PrizeDistribution>>(PrizeDistribution, WireJson.Options);
            return prizes is { Count: > 0 } ? prizes[0].reward_type.ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
