/*
 * Turns a tournament record into the texts and flags that a lobby card draws. For gathers them
 * with the help of the other methods, which hold no state, so whether the ad was watched has to be
 * passed in. Absent nested objects give empty text, zero or false instead of failing.
 */
using System.Globalization;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>Lays out the texts and state of a template card.</summary>
public static class CardFaces
{
    public const string CrossCashFee = "CROSS_CASH_FEE";
    public const string CrossGemFee = "CROSS_GEM_FEE";

    public static CardFace For(Tournament tournament, bool adWatched)
    {
        var paysGems = PaysGems(tournament);
        var entersByAd = tournament.ad?.enable_ad == true;
        // Read once because the status and the countdown both rest on it: "5000" on a locked
        // template gives LockedCountdown with 5000, while "0" or "abc" gives Locked with 0.
        var unlockMillis = UnlockMillis(tournament.remaining_time_to_unlock_template);
        // Initializers run in written order, so FeeText must stay above the two lines that read
        // strike.
        return new CardFace
        {
            TemplateId = tournament.tournament_template_id,
            Tier = TemplateTiers.Of(tournament.header_text),
            Status = StatusOf(tournament.status, unlockMillis),
            Title = tournament.header_text ?? "",
            Description = tournament.label_text ?? "",
            WinnersShare = (tournament.assured_winner_percentage ?? "") + "% ",
            Players = (tournament.rule?.max_user_count ?? 0).ToString(CultureInfo.InvariantCulture),
            FeeText = FeeText(tournament, adWatched, out var strike),
            ShowFeeCaption = !entersByAd || strike,
            ShowStrikeThrough = strike,
            PaysGems = paysGems,
            PrizeText = paysGems
                ? tournament.prize_pool.ToString(CultureInfo.InvariantCulture)
                : Amounts.RupeeIcon + tournament.prize_pool.ToString(CultureInfo.InvariantCulture),
            ConditionText = tournament.rule?.condition?.text ?? "",
            UnlockMillis = unlockMillis,
            Breathing = tournament.config?.breathing_animation == true,
            EntersByAd = entersByAd,
        };
    }

    /// <summary>Element 0 of the prize list decides the currency; a tournament without prizes counts as cash.</summary>
    public static bool PaysGems(Tournament tournament) =>
        tournament.prize_distribution_list is [var first, ..] && first?.reward_type == 1;

    /// <summary>
    /// A crossed-out fee wins over an ad, and an ad wins over the plain fee. With a crossed value
    /// of 50 and a fee of 20, the line shows 50, a space, then 20, each behind its own icon.
    /// </summary>
    public static string FeeText(Tournament tournament, bool adWatched, out bool strikeThrough)
    {
        var fee = tournament.entry_fee_amount.ToString(CultureInfo.InvariantCulture);
        var cta = tournament.config?.play_cta_config;
        strikeThrough = cta?.type is CrossCashFee or CrossGemFee;
        if (strikeThrough)
        {
            // A null cta cannot get here, since its type matches neither constant. The old fee's
            // icon comes from that type and the new fee's from entry_fee_type, so the two
            // currencies may differ.
            var crossedIcon = cta!.type == CrossCashFee ? Amounts.RupeeIcon : Amounts.GemsIcon;
            return crossedIcon + Amounts.Shortest(cta.crossed_value) + " "
                + Amounts.IconForFeeType(tournament.entry_fee_type) + fee;
        }
        if (tournament.ad?.enable_ad == true)
            return Amounts.AdsIcon + (adWatched ? " Play" : " Free");
        return Amounts.IconForFeeType(tournament.entry_fee_type) + fee;
    }

    /// <summary>
    /// The match is exact: null, "live" or an unknown status counts as locked.
    /// </summary>
    private static CardStatus StatusOf(string? status, long unlockMillis) => status switch
    {
        "LIVE" => CardStatus.Live,
        "UPCOMING" => CardStatus.Upcoming,
        _ => unlockMillis > 0 ? CardStatus.LockedCountdown : CardStatus.Locked,
    };

    /// <summary>The unlock time is decimal milliseconds as text; anything else is treated as no timer.</summary>
    public static long UnlockMillis(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms) && ms > 0 ? ms : 0;
}
