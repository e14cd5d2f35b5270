
namespace Kobrin.Client.Session;

/// <summary>Who is signed in: the tokens, the account and its profile.</summary>
public sealed class PlayerSession
{
    /// <summary>Access token, sent as "Authorization" and inside game requests.</summary>
    public string ACCESS_TOKEN = "";
    public string REFRESH_TOKEN = "";
    public string AppVersion = "";
    public int AppLuanchCount;
    public int userId;
    /// <summary>The player's profile, replaced by every profile reply.</summary>
    public playersData? playersData;
    public bool isNewUser;
}
