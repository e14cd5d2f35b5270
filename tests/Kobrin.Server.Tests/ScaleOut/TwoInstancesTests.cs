/*
 * Runs two server processes against one database and checks that work begun on one can be
 * continued, repeated or raced on the other without being lost or paid twice. Pair starts both,
 * gives tests a direct query on the shared database and cleans up. The tests alternate between the
 * instances on purpose, so state kept in one process's memory or folder would make them fail.
 * Results are judged mostly by counting rows, because racing requests may be answered in any
 * order.
 */
using System.Text.Json;
using Dapper;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;
using Kobrin.Server.Tests.Games;
using Npgsql;

namespace Kobrin.Server.Tests.ScaleOut;

/// <summary>
/// Two server processes on one PostgreSQL database, each with a data folder of its own, as behind a load
/// balancer that sends every request and every socket anywhere: only the database is shared.
/// </summary>
public sealed class TwoInstancesTests
{
    private sealed class Pair : IAsyncDisposable
    {
        /// <summary>
        /// The random part keeps runs apart. It matters for the database too, since that is derived
        /// from the path of the first folder.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "kobrin-pair-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Kept so that an instance started later in a test gets the same settings as the first
        /// two.
        /// </summary>
        private IDictionary<string, string?>? _settings;

        public ServerProcess First { get; private set; } = null!;
        public ServerProcess Second { get; private set; } = null!;

        public static async Task<Pair> StartAsync(IDictionary<string, string?>? settings = null)
        {
            var pair = new Pair { _settings = settings };
            // Both start at the same time on a new database, so preparing it at start-up has to
            // withstand a competitor.
            var started = await Task.WhenAll(pair.StartInstanceAsync("first"), pair.StartInstanceAsync("second"));
            (pair.First, pair.Second) = (started[0], started[1]);
            return pair;
        }

        /// <summary>An instance in its own folder on the pair's database: named after the first folder.</summary>
        public Task<ServerProcess> StartInstanceAsync(string folder) => ServerProcess.StartAsync(Folder(folder), _settings, databaseOf: Folder("first"));

        private string Folder(string name) => Path.Combine(_root, name);

        /// <summary>
        /// Queries the database directly, without going through either server. The result is taken
        /// as non-null, so use it for queries that return a value.
        /// </summary>
        public async Task<T> ScalarAsync<T>(string sql, object? parameters = null)
        {
            await using var connection = new NpgsqlConnection(TestDatabase.ConnectionString(Folder("first")));
            return (await connection.ExecuteScalarAsync<T>(sql, parameters))!;
        }

        /// <summary>
        /// Both processes are stopped before anything is removed. The first folder is removed
        /// separately because the database is named after it; the root then takes the rest.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await First.DisposeAsync();
            await Second.DisposeAsync();
            await ServerProcess.RemoveAsync(Folder("first"));
            await ServerProcess.RemoveAsync(_root);
        }
    }

    private static string Token(JsonElement login) => login.GetProperty("access_token").GetString()!;

    [PostgresFact]
    public async Task A_game_played_on_one_instance_resumes_on_the_other_after_a_SIGKILL_and_its_tournament_pays_once()
    {
        await using var pair = await Pair.StartAsync();
        var (first, second) = (pair.First, pair.Second);
        const string mobile = "9876512121";
        var token = Token(await first.SignInAsync(mobile));
        // The token was issued by the first instance, so the second can accept it only through
        // what they share.
        Assert.Equal("currentUser", (await second.GetAsync("user/profile", token)).GetProperty("type").GetString());
        var tournament = await KilledServerTests.OpenTournamentAsync(first);

        // Played on the second instance, which is then killed outright.
        GameFinalData game;
        List<DiceData> confirmed = [];
        await using (var client = await GameClient.ConnectAsync(second.SocketUrl, token, tournament))
        {
            game = (await client.InitAsync()).data!.game!;
            foreach (var d in game.dice_dep!.Take(3))
            {
                Assert.NotNull((await client.SelectAsync(d.index, d.number, syncTime: 1_000_000 + d.index)).data);
                // Records the selection with the same index, number and sync time as just sent, so
                // that replaying it later is a true repeat and not a new move.
                confirmed.Add(new DiceData { id = 1, index = d.index, dice_number = d.number, sync_time = 1_000_000 + d.index });
            }
            // Read before the kill, as the counters belong to this process. They prove that the
            // three selections were handled by the second instance.
            var metrics = await second.Http.GetStringAsync("metrics");
            Assert.Contains("kobrin_game_selections_confirmed_total{otel_scope_name=\"Kobrin.Server\"} 3", metrics);
            Assert.Contains("http_route=\"backbone/api/v1/user/profile\"", metrics);
            // Killed inside the client's scope, while the socket is still open, so the server gets
            // no chance to save anything on a closing connection.
            await second.KillAsync();
        }

        // The first instance resumes it: the replayed selections were all confirmed before, and every one counts.
        var board = BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);
        // The expected score is worked out here by replaying the three numbers on the dealt board,
        // leaving out the player's own puck, rather than taken from a server reply.
        var score = BoardRules.Replay(board, confirmed.Select(d => d.dice_number)).Score.Total;
        await using (var client = await GameClient.ConnectAsync(first.SocketUrl, token, tournament))
        {
            Assert.Equal(3, (await client.BulkAsync(confirmed)).data!.processed!.data!.Count);
            var resumed = (await client.InitAsync()).data!.game!;
            // Same session, three moves fewer and the replayed score: the game goes on where it
            // stopped instead of being dealt again.
            Assert.Equal((game.session_id, game.total_moves - 3, score), (resumed.session_id, resumed.total_moves, resumed.score));
            Assert.Equal(score, (await client.SubmitAsync(score)).data!.score);
        }
        // The selections were confirmed once on each instance yet stored once: still three rows,
        // not six.
        Assert.Equal(3L, await pair.ScalarAsync<long>("SELECT COUNT(*) FROM game_selections"));

        // Concluding on both instances at once gives the prize once, however often it is collected, wherever.
        await using var restarted = await pair.StartInstanceAsync("second");
        await Task.WhenAll(first.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude"),
            restarted.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude"));
        var collect = $$"""{"tournament_id":{{tournament}}}""";
        // Three collections race across both instances. Their replies are not compared, since
        // which one wins is open; the row counts below decide.
        await Task.WhenAll(first.PostAsync("user/award/collect", collect, token), restarted.PostAsync("user/award/collect", collect, token),
            first.PostAsync("user/award/collect", collect, token));
        Assert.Equal(1L, await pair.ScalarAsync<long>("SELECT COUNT(*) FROM tournament_results WHERE tournament_id = @tournament", new { tournament }));
        Assert.Equal(1L, await pair.ScalarAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE reason = 'PRIZE'"));
    }

    [PostgresFact]
    public async Task A_withdrawal_submitted_and_settled_on_both_instances_at_once_is_paid_and_refunded_once()
    {
        // The partner fails this address at once: both instances' settlers and status checks race to refund it.
        await using var pair = await Pair.StartAsync(new Dictionary<string, string?> { ["Kobrin:Payout:SettleSeconds"] = "0" });
        var (first, second) = (pair.First, pair.Second);
        const string mobile = "9876512122";
        var login = await first.SignInAsync(mobile);
        var (token, userId) = (Token(login), login.GetProperty("user_id").GetInt64());

        // KYC across the two: the Aadhaar code is sent by the instance asked for it and checked by the other.
        var aadhaar = await second.PostAsync("user/kyc/aadhaar/generateOTP", """{"type":"aadhaarGenerateOTP","aadhaar_number":"234123412346"}""", token);
        var reference = aadhaar.GetProperty("data").GetProperty("reference_number").GetString();
        // The code is read from the second instance because that one sent it, while the validation
        // goes to the first.
        var code = second.LastCode(mobile, 6);
        Assert.Equal("aadhaarValidateOTP", (await first.PostAsync("user/kyc/aadhaar/validateOTP",
            $$"""{"type":"aadhaarValidateOTP","reference_number":"{{reference}}","otp":"{{code}}"}""", token)).GetProperty("type").GetString());
        Assert.Equal("panValidateDetails", (await second.PostAsync("user/kyc/pan/validateDetails",
            """{"type":"panValidateDetails","pan_number":"ABCDE1234F"}""", token)).GetProperty("type").GetString());
        Assert.Equal("beneficiaryUPI", (await first.PostAsync("payout/beneficiary/upi", """{"type":null,"vpa":"failure@sandbox"}""", token))
            .GetProperty("type").GetString());
        Assert.Equal("credit", (await second.AdminAsync(HttpMethod.Post, $"users/{userId}/credit",
            """{"kind":"WINNING","amount":"500","reference":"pair-win"}""")).GetProperty("type").GetString());

        var initiated = await first.PostAsync("payout/initiate", """{"type":null,"payment_mode":"UPI","amount":"200","reference_number":null}""", token);
        var payout = initiated.GetProperty("data").GetProperty("reference_number").GetString();
        var submit = $$"""{"type":null,"payment_mode":"UPI","amount":"200","reference_number":"{{payout}}"}""";
        // The same reference is submitted to both instances at once. The loser's reply carries no
        // data object, which is how the next line tells them apart.
        var submitted = await Task.WhenAll(first.PostAsync("payout", submit, token), second.PostAsync("payout", submit, token));
        Assert.Single(submitted, r => r.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object);
        var status = $"payout/transaction/status?referenceNumber={payout}";
        // Polls both instances until the refund is due, for at most 100 rounds. Running out does
        // not fail here, but the row counts below then would. The query needs no condition because
        // this database holds one payout.
        for (var i = 0; i < 100 && await pair.ScalarAsync<string>("SELECT status FROM payouts") != "FAILED"; i++)
            await Task.WhenAll(first.GetAsync(status, token), second.GetAsync(status, token));

        var rows = (await pair.ScalarAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId AND reason = 'PAYOUT'", new { userId }),
            await pair.ScalarAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId AND reason = 'PAYOUT_AUTO_REFUND'", new { userId }));
        Assert.Equal((1L, 1L), rows);
        // The last cash row carries the final balance. 50000 paise less the 20000 withdrawn plus
        // the refund gives 50000 again; a second refund would leave 70000.
        var balance = await pair.ScalarAsync<long>(
            "SELECT balance_after FROM wallet_ledger WHERE user_id = @userId AND currency = 'CASH' ORDER BY seq DESC LIMIT 1", new { userId });
        Assert.Equal(50_000L, balance);
    }

    [PostgresFact]
    public async Task Sign_in_limits_are_counted_in_the_database_so_they_hold_across_instances()
    {
        // The resend interval is set to zero so that quick repeats are stopped by the hourly limit
        // of 3 and not by the pause between codes.
        await using var pair = await Pair.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Auth:OtpMaxPerNumberPerHour"] = "3",
            ["Kobrin:Auth:OtpResendInterval"] = "00:00:00",
        });
        const string mobile = "9876512123";
        // Three requests use up the limit, two on the first instance and one on the second.
        // Neither process has seen three itself, so counting in memory would let the next request
        // through.
        foreach (var server in new[] { pair.First, pair.Second, pair.First })
            Assert.Equal("generateOTP", (await server.RequestOtpAsync(mobile)).GetProperty("type").GetString());
        // Both instances must now refuse, including the second, which has sent just one code.
        foreach (var server in new[] { pair.Second, pair.First })
            Assert.Equal("ER11005", (await server.RequestOtpAsync(mobile)).GetProperty("error").GetProperty("code").GetString());
    }
}
