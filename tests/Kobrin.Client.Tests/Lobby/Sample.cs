/*
 * Builds the tournaments and banners that the lobby tests deliver or pass straight to the text and
 * progression code. Defaults describe a live card paid with gems and a locked tier banner, so a
 * test names only the values its result depends on.
 */
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

/// <summary>Tournament records as the server sends them, with only what a test changes spelled out.</summary>
internal static class Sample
{
    /// <summary>
    /// The tournament id is the template id times 100, so template 1 has tournament 100 and a
    /// mix-up of the two fails a test. A maxEntries of -1 does not hold a player back, and
    /// unlockMillis is text because the record carries it that way.
    /// </summary>
    public static Tournament Tournament(
        int templateId, string status = "LIVE", int sorting = 1, string header = "GEMS FACTORY",
        int feeType = 1, long fee = 10, int prizeType = 1, bool ad = false,
        int maxEntries = -1, int entries = 0, string unlockMillis = "0", string? ctaType = null, double crossed = 0) => new()
    {
        tournament_template_id = templateId,
        tournament_id = templateId * 100,
        header_text = header,
        label_text = "Win big",
        status = status,
        timer_prefix_text = "ends in",
        prize_pool = 500,
        entry_fee_amount = fee,
        entry_fee_type = feeType,
        rule = new Rule { max_entries_per_user = maxEntries, max_user_count = 50, condition = new condition { text = "Play 3 games" } },
        current_user_entries = entries,
        assured_winner_percentage = "40",
        ad = new AdsInfo { enable_ad = ad },
        prize_distribution_list = [new PrizeDistribution { key = "1", reward_type = prizeType, reward_amount = 100 }],
        remaining_time_to_unlock_template = unlockMillis,
        sorting_preference = sorting,
        config = new templateConfig
        {
            category = "gems",
            play_cta_config = new CTAConfig { type = ctaType, crossed_value = crossed },
            game_rule_info = new GameRuleInfo { total_no_of_moves = 30, dice = [1, 2, 3, 4, 5, 6] },
        },
    };

    /// <summary>
    /// Here played and needed are games towards the unlock, while used and max limit how often the
    /// offer can be taken. The two pairs are independent: 3 of 3 games can go with 0 of 1 uses.
    /// </summary>
    public static Banner Banner(string name, int played, int needed, string lockStatus = "LOCKED", int used = 0, int max = 1) => new()
    {
        banner_name = name,
        details = new OfferDetails
        {
            lock_status = lockStatus,
            limit_used = used,
            max_limit = max,
            unlock_rule = new UnlockRule { condition = new offerCondition { game_played = played, min_game_play_needed = needed } },
        },
    };
}
