/*
 * Serves two routes for the logged-in player: one gathers the user row, statistics, balances and
 * documents into a single profile reply, the other stores the push key of the player's device.
 * Both take the user from the request's authentication, never from the body or query. Money is
 * read in paise and turned into rupees only while the reply is built.
 */
using Dapper;
using Kobrin.Protocol.Profile;
using Kobrin.Server.Auth;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Http;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Profile;

/// <summary>The player's profile with balances from the ledger and verified documents, and the push registration key.</summary>
public static class ProfileApi
{
    public static WebApplicationBuilder AddProfile(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<Accounts>();
        return builder;
    }

    public static RouteGroupBuilder MapProfileApi(this RouteGroupBuilder api)
    {
        // Both requirements are set on the group, so a route added to it gets them too; the
        // handlers need them because they call CurrentUser and use its device id.
        var user = api.MapGroup("user").RequireClientHeaders().RequireUser();
        user.MapGet("profile", Profile).Produces<UserProfileResponse>();
        user.MapPost("firebase-registration-key", SubmitRegistrationKey).Accepts<SubmitRegKeyRequest>("application/json").Produces<SubmitRegKeyResponse>();
        return api;
    }

    private static async Task<IResult> Profile(HttpContext http, Database database, WalletLedger ledger)
    {
        var userId = http.CurrentUser().UserId;
        // RequestAborted cancels the opening of the connection when the client has gone away.
        await using var connection = await database.OpenAsync(http.RequestAborted);
        // Throws when the user row is missing, as an authenticated user is expected to have one.
        var user = await connection.QuerySingleAsync<UserRow>("SELECT * FROM users WHERE id = @userId", new { userId });
        // A prize counts from the conclusion that awarded it, whether or not it has been collected yet.
        var stats = await connection.QuerySingleAsync<StatsRow>(
            """
            SELECT (SELECT COUNT(*) FROM games WHERE user_id = @userId AND ended_at IS NOT NULL) AS games_played,
                   (SELECT COUNT(*) FROM tournament_results WHERE user_id = @userId AND reward_units > 0) AS prizes_won,
                   (SELECT COALESCE(SUM(reward_units), 0) FROM tournament_results WHERE user_id = @userId AND reward_type <> 1) AS cash_won,
                   (SELECT COALESCE(SUM(amount), 0) FROM wallet_ledger WHERE user_id = @userId AND reason = 'DEPOSIT' AND currency = 'CASH') AS deposited
            """,
            new { userId });
        var bestRank = await TournamentRanking.BestFinalRankAsync(connection, userId);
        // Gems come from the ledger service, which isn't given this connection, so the figures of
        // one reply are separate reads and not one snapshot.
        var gems = await ledger.BalanceAsync(userId, Currency.Gems, http.RequestAborted);
        // The same calculation limits withdrawals, so the earned_cash shown here is what a
        // withdrawal is checked against, not the sum of prizes won.
        var withdrawable = await WithdrawableCash.PaiseAsync(connection, null, userId);
        var documents = await KycDocuments.ListAsync(connection, userId);
        // Ids are long in the database but int in the reply; checked throws above 2,147,483,647
        // instead of sending a wrong id. Total winnings become a number of rupees, so 12,345 paise
        // is sent as 123.45, while the deposited and earned amounts are sent as text.
        return Envelope.Reply(new UserProfileResponse
        {
            type = "currentUser",
            data = new UserProfileResponseData
            {
                id = checked((int)user.Id),
                full_name = user.FullName,
                username = user.Username,
                mobile = MobileNumber.Mask(user.Mobile),
                unmasked_mobile = user.Mobile,
                country_code = 91,
                avatar_id = (int)user.AvatarId,
                xp = 0,
                xp_level = "",
                gems = gems,
                status = user.Status,
                deposited_cash = Money.Text(stats.Deposited),
                earned_cash = Money.Text(withdrawable),
                kyc_details = documents.Select(d => new KycDetails { type = d.DocType, id = d.DisplayId, status = d.Status, verified_name = d.VerifiedName }).ToList(),
                reference_string = user.ReferenceString,
                achievements = new Achievements
                {
                    games_played = (int)stats.GamesPlayed,
                    games_won = (int)stats.PrizesWon,
                    best_rank = bestRank,
                    total_winnings = stats.CashWon / 100.0,
                },
                user_id = checked((int)user.Id),
                signup_datetime = WireTime.Iso(user.CreatedAt),
            },
        });
    }

    /// <summary>Keeps the push key of the calling device; the device is the one of the request's headers.</summary>
    private static async Task<IResult> SubmitRegistrationKey(HttpContext http, Database database, TimeProvider clock)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        // Reading a member doesn't throw on bad input; the problem is kept in body.Error, which is
        // tested once after the three reads.
        var key = body.String("firebase_registration_key");
        var deviceId = body.String("last_updated_device_id", required: false);
        var appVersion = body.String("last_updated_app_version", required: false);
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // The key is required, so it can't be null once body.Error is. A missing app version
        // passes, because comparing null with 64 is false; 64 characters are accepted and 65
        // refused.
        if (key!.Length > 4096 || appVersion?.Length > 64)
            return Envelope.Fail(Errors.BadRequest("A member of the registration key request is too long."));
        var user = http.CurrentUser();
        // The device id in the body is optional and only compared; the insert below uses the one
        // from the session, so a body can't register a key for another device.
        if (deviceId is not null && deviceId != user.DeviceId)
            return Envelope.Fail(Errors.BadRequest("Member 'last_updated_device_id' must match the Device-ID header."));
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            // One row is kept per user and device: a repeated call replaces the key and the time,
            // and also the app version, which becomes null when the request leaves it out.
            await connection.ExecuteAsync(
                """
                INSERT INTO push_registrations (user_id, device_id, registration_key, app_version, updated_at)
                VALUES (@userId, @deviceId, @key, @appVersion, @now)
                ON CONFLICT (user_id, device_id) DO UPDATE SET registration_key = excluded.registration_key,
                    app_version = excluded.app_version, updated_at = excluded.updated_at
                """,
                new { userId = user.UserId, deviceId = user.DeviceId, key, appVersion, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        }
        return Envelope.Reply(new SubmitRegKeyResponse { type = "updateRegKey", data = new SubmitRegKeyResponseData { message = "Registration key updated" } });
    }

    /// <summary>
    /// Filled by Dapper from SELECT *, so a property takes its value from the column of that name:
    /// full_name reaches FullName only if Dapper is set to ignore underscores. Columns without a
    /// property are dropped.
    /// </summary>
    private sealed class UserRow
    {
        public long Id { get; init; }
        public string Mobile { get; init; } = "";
        public string FullName { get; init; } = "";
        public string Username { get; init; } = "";
        public long AvatarId { get; init; }
        public string Status { get; init; } = "";
        public string ReferenceString { get; init; } = "";
        public long CreatedAt { get; init; }
    }

    /// <summary>
    /// Holds the aliases of the statistics query. PrizesWon counts results of any reward type above
    /// zero units, while CashWon leaves out type 1 and is in paise, as is Deposited; both sums are
    /// 0, not null, for a player without rows.
    /// </summary>
    private sealed class StatsRow
    {
        public long GamesPlayed { get; init; }
        public long PrizesWon { get; init; }
        public long CashWon { get; init; }
        public long Deposited { get; init; }
    }
}
