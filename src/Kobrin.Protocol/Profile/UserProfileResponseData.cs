/*
 * Joins identity, balances, document checks and statistics in the "currentUser" payload; "gems" is
 * a number while both cash members are text.
 */
namespace Kobrin.Protocol.Profile;

/// <summary>The player's profile; "earned_cash" is the cash balance as decimal text.</summary>
public sealed class UserProfileResponseData
{
    public int id;
    public string? full_name;
    public string? username;
    public string? mobile;
    public string? unmasked_mobile;
    public int country_code;
    public int avatar_id;
    public long xp;
    public string? xp_level;
    public long gems;
    public string? status;
    public string? deposited_cash;
    /// <summary>
    /// Parse with the invariant culture: under a German locale "12.50" would read as 1250.
    /// </summary>
    public string? earned_cash;
    public List<KycDetails>? kyc_details;
    public string? reference_string;
    public Achievements? achievements;
    public int user_id;
    public string? signup_datetime;
}
