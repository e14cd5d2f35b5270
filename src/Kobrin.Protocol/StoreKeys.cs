namespace Kobrin.Protocol;

/// <summary>Keys of the local key-value store; the three token keys live in <see cref="Constants"/> and go to the credential store.</summary>
public static class StoreKeys
{
    public const string AppLaunchCount = "AppLaunchCount";
    public const string UserId = "userid";
    public const string PushToken = "PN_Token";
    public const string NewDeviceLogin = "NewDeviceLogin";
    public const string UserDeactivated = "UserDeactivated";
    public const string Adwatched = "Adwatched";
    public const string DailyRewardOpen = "DailyRewardOpen";
    public const string Tutorial = "tutorial";
    public const string FreeRoll = "FreeRoll";
    public const string Sound = "sound";
    public const string Music = "Music";
    public const string Collect = "Collect";
    public const string Corrupted = "corrupted";
    public const string AdFinish = "AdFinish";

    /// <summary>Highest free-roll level that has its own "free" + level key.</summary>
    public const int LastFreeLevel = 3;

    /// <summary>Per free-roll level (0 to 3): its bonus popup was shown.</summary>
    public static string FreeLevel(int level) => "free" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The unconfirmed dice of the running game, per player.</summary>
    public static string SelectedDice(int userId) => userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "SelectedDice";

    /// <summary>Whether a key belongs to the protected credential store rather than the ordinary one: the tokens and the push token.</summary>
    public static bool IsCredential(string key) =>
        key is Constants.BEARER_TOKEN or Constants.REFRESH_TOKEN or Constants.ACCESS_TOKEN_KEY or PushToken;
}
