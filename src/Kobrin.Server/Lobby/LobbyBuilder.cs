/*
 * Assembles the lobby reply for one player from the templates, the player's tier progress, their
 * entries and their running game. BuildAsync reads the progress first, because it decides both the
 * banner and which templates are locked, then turns each template's current or next tournament
 * into a record through RecordAsync. Everything after the template list is read one query at a
 * time over a single connection. The class only reads the progress; opening a tier is a separate
 * claim through TierProgression.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Offers;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Lobby;

/// <summary>Builds one player's lobby: each template's current tournament sorted into live, upcoming and locked.</summary>
public sealed class LobbyBuilder(Database database, TournamentCatalog catalog, TierProgression progression, DailyRewards dailyRewards, PotOffer pot, TimeProvider clock)
{
    public async Task<LobbyResponseData> BuildAsync(long userId, CancellationToken ct = default)
    {
        // One instant serves the whole reply, so all templates are judged live or upcoming, and
        // their countdowns measured, against the same moment.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var templates = await catalog.TemplatesAsync(ct);
        await using var connection = await database.OpenAsync(ct);
        var progress = await progression.ProgressAsync(connection, null, userId);
        // The pot's banners come before the progression banner. The three lists start empty rather
        // than null because the loop below adds to them.
        var lobby = new LobbyResponseData
        {
            top_banner = [.. await pot.BannersAsync(connection, userId), .. Banners(progress)],
            live_tournaments = [],
            upcoming_tournaments = [],
            locked_tournaments = [],
            daily_reward_details = await dailyRewards.TodayAsync(connection, userId),
        };
        foreach (var template in templates)
        {
            var tournament = await catalog.CurrentOrNextAsync(connection, template, now);
            // The tier is tested before the clock: a tournament running right now is still LOCKED
            // for a player whose tier is closed. With the tier open, whatever is not live counts
            // as UPCOMING.
            var status = !progress.IsOpen(template.Tier) ? "LOCKED" : tournament.IsLiveAt(now) ? "LIVE" : "UPCOMING";
            var record = await RecordAsync(connection, template, tournament, status, userId, now, progress.Needed);
            (status == "LIVE" ? lobby.live_tournaments : status == "UPCOMING" ? lobby.upcoming_tournaments : lobby.locked_tournaments).Add(record);
        }
        // The newest unfinished game wins if there are several; LIMIT 1 also keeps
        // QuerySingleOrDefault from throwing on a second row. The nullable tuple turns "no running
        // game" into null, which leaves both active fields unset.
        var active = await connection.QuerySingleOrDefaultAsync<(long TournamentId, long TemplateId)?>(
            "SELECT tournament_id, template_id FROM games WHERE user_id = @userId AND ended_at IS NULL ORDER BY id DESC LIMIT 1",
            new { userId });
        if (active is { } game)
        {
            // The wire fields are int while the ids are long; checked throws on an id that does
            // not fit instead of sending a wrapped one.
            lobby.active_tournament = checked((int)game.TournamentId);
            lobby.active_game = new ActiveGame { tournament_id = checked((int)game.TournamentId), template_id = checked((int)game.TemplateId) };
        }
        return lobby;
    }

    /// <summary>The progression banner the lobby reads its unlock counters from; none once every tier is open.</summary>
    private static List<Banner> Banners(TierProgress progress)
    {
        // The test is on the claimed unlock, not on the games played, so the banner stays after
        // the last qualifying game until the player claims the tier. Only then does the next
        // banner, which counts super-tier games, take its place.
        if (!progress.SuperUnlocked)
            return [ProgressBanner("FREE ROLL", progress.GemsGames, progress.Needed)];
        if (!progress.BigUnlocked)
            return [ProgressBanner("SUPER CASH", progress.SuperGames, progress.Needed)];
        return [];
    }

    /// <summary>
    /// Shows the count capped at the goal: with needed = 3, 2 games give game_played 2 and LOCKED,
    /// 5 games give 3 and UNLOCKED. UNLOCKED here means the tier can be claimed, not that it is
    /// open. The type is the name with underscores, so "FREE ROLL" becomes "FREE_ROLL".
    /// </summary>
    private static Banner ProgressBanner(string name, int played, int needed) => new()
    {
        banner_name = name,
        details = new OfferDetails
        {
            type = name.Replace(' ', '_'),
            reward_type = 1,
            max_limit = 1,
            limit_used = 0,
            lock_status = played >= needed ? "UNLOCKED" : "LOCKED",
            unlock_rule = new UnlockRule
            {
                condition = new offerCondition { text = $"Play {needed} games to unlock", game_played = Math.Min(played, needed), min_game_play_needed = needed },
            },
            coupons = [],
        },
    };

    /// <summary>
    /// Maps a template and its tournament to the wire record. Texts, fees and rules come from the
    /// template, times and id from the tournament, and the entry counts from a query of its own, so
    /// each template costs the lobby one more round trip. PrizeDistribution and Dice must hold
    /// valid JSON: Deserialize throws on malformed text, and then no lobby is built at all.
    /// </summary>
    private static async Task<Tournament> RecordAsync(
        DbConnection connection, TemplateRow t, TournamentRow tournament, string status, long userId, long now, int needed)
    {
        // The aggregate returns exactly one row even for a tournament without entries, where SUM
        // is NULL and COALESCE makes it 0. The tuple is filled by column position, so the order of
        // the two columns matters.
        var entries = await connection.QuerySingleAsync<(long Total, long Mine)>(
            "SELECT COUNT(*), COALESCE(SUM(CASE WHEN user_id = @userId THEN 1 ELSE 0 END), 0) FROM entries WHERE tournament_id = @Id",
            new { userId, tournament.Id });
        // The countdown runs to the end of a live tournament and otherwise to its start: with now
        // = 400 and a start at 1000 it is 600. It follows the clock and not the status, so a
        // locked tournament that is already running counts down to its end. A moment already past
        // gives 0, never a negative number.
        return new Tournament
        {
            tournament_template_id = checked((int)t.Id),
            tournament_id = checked((int)tournament.Id),
            header_text = t.HeaderText,
            label_text = t.LabelText,
            start_time = Iso(tournament.StartsAt),
            end_time = Iso(tournament.EndsAt),
            result_out_time = Iso(tournament.ResultOutAt),
            status = status,
            timer_prefix_text = t.TimerPrefixText,
            time_remaining_millis = Math.Max(0, (tournament.IsLiveAt(now) ? tournament.EndsAt : tournament.StartsAt) - now),
            prize_pool = t.PrizePool,
            entry_fee_amount = t.EntryFeeAmount,
            entry_fee_type = t.EntryFeeType,
            rule = new Rule
            {
                max_entries_per_user = t.MaxEntriesPerUser,
                max_user_count = t.MaxUserCount,
                level = t.Level,
                condition = new condition { text = t.ConditionText, variables = needed },
            },
            total_user_entries = (int)entries.Total,
            current_user_entries = (int)entries.Mine,
            total_winners = t.TotalWinners,
            assured_winner_percentage = t.AssuredWinnerPercentage,
            ad = new AdsInfo { enable_ad = t.EnableAd },
            prize_distribution_list = JsonSerializer.Deserialize<List<PrizeDistribution>>(t.PrizeDistribution, WireJson.Options),
            remaining_time_to_unlock_template = "0",
            game_rule_link = t.GameRuleLink,
            isTimerBased = false,
            sorting_preference = t.SortingPreference,
            config = new templateConfig
            {
                template_ribbon_color = t.RibbonColor,
                show_game_progress_bar = t.Tier != Tier.Gems,
                breathing_animation = t.BreathingAnimation,
                category = t.Category,
                play_cta_config = new CTAConfig { type = t.CtaType, crossed_value = t.CrossedValue },
                game_rule_info = new GameRuleInfo
                {
                    total_no_of_moves = t.TotalNoOfMoves,
                    timer_configuration = t.TimerConfiguration,
                    bonus_time = t.BonusTime,
                    dice = JsonSerializer.Deserialize<List<int>>(t.Dice, WireJson.Options),
                },
            },
        };
    }

    /// <summary>
    /// Formats Unix milliseconds as UTC and drops the fraction of a second: 1500 gives
    /// "1970-01-01T00:00:01Z". The invariant culture keeps the separators and the calendar the same
    /// on every host.
    /// </summary>
    internal static string Iso(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
