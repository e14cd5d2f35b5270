/*
 * Signs players in on a test server and sends their requests with their own token and device.
 * SignInAsync creates the players. LeaderboardAsync, HistoryAsync and ProfileAsync check the type
 * of the reply and return its data, so an unexpected answer fails the test right there. GetAsync
 * and CollectAsync return the bare reply, which lets a test check a refusal as well.
 */
using System.Globalization;
using Kobrin.Protocol.GameHistory;
using Kobrin.Protocol.LeaderBoard;
using Kobrin.Protocol.Profile;

namespace Kobrin.Server.Tests.Leaderboards;

/// <summary>A signed-in player of a test server, on a device of its own, asking what the app asks.</summary>
public sealed record Player(ServerFixture Server, long UserId, string Token, string Device)
{
    /// <summary>Players 1 to <paramref name="count"/>, each with its own number and device.</summary>
    public static async Task<Player[]> SignInAsync(ServerFixture s, int count)
    {
        var players = new Player[count];
        for (var i = 0; i < count; i++)
        {
            var device = $"device-{i + 1}";
            // Player 1 gets 9000000001, and the two-digit suffix keeps the number at ten digits up
            // to player 99. The numbers depend on the position alone, so a second call on the same
            // server signs the same numbers in again.
            var login = await s.SignInAsync(string.Create(CultureInfo.InvariantCulture, $"90000000{i + 1:D2}"), device);
            players[i] = new Player(s, login.user_id, login.access_token!, device);
        }
        return players;
    }

    public Task<Reply> GetAsync(string path) => Server.GetAsync(path, Token, Device);

    public async Task<LeadeBoardResponseData> LeaderboardAsync(long tournamentId, int page = 1, int limit = 10) =>
        (await GetAsync($"ludo/tournament/leaderboard?tournament_id={tournamentId}&page={page}&limit={limit}"))
            .As<LeadeBoardResponse>("leaderboard").leadeBoardResponseData!;

    public async Task<GameHistroyResponseData> HistoryAsync(string query) =>
        (await GetAsync("user/game/history?" + query)).As<GameHistroyResponse>("gameHistory").data!;

    /// <summary>
    /// With two dollar signs, single braces are plain text and double ones insert the value, so
    /// tournament 7 sends {"tournament_id":7}, a number as the endpoint demands.
    /// </summary>
    public Task<Reply> CollectAsync(long tournamentId) =>
        Server.PostAsync("user/award/collect", $$"""{"tournament_id":{{tournamentId}}}""", Token, Device);

    public async Task<UserProfileResponseData> ProfileAsync() =>
        (await GetAsync("user/profile")).As<UserProfileResponse>("currentUser").data!;
}
