using Kobrin.Protocol.Profile;

namespace Kobrin.Client.Session;

/// <summary>The player's profile as the screens read it; replaced by every profile reply.</summary>
public sealed class playersData
{
    public string? userName;
    public string? fullName;
    public int userID;
    public string? mobileNumber;
    public string? unMaskedMobileNumber;
    public string? timeOfJoinGame;
    public int totalGameWon;
    public int totalGamePlayed;
    public long bestRank;
    public double totalWinnings;
    public float totalGems;
    /// <summary>The withdrawable cash of the profile ("earned_cash"); money is decimal throughout.</summary>
    public decimal realMoney;
    public decimal totalCash;
    public int avatarID;
    public List<KycDetails>? kyc_status;
}
