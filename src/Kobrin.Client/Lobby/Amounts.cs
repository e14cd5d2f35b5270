using System.Globalization;
using Kobrin.Protocol;

namespace Kobrin.Client.Lobby;

/// <summary>Amounts as the lobby writes them: shortest decimal form, invariant culture, with the currency's icon.</summary>
public static class Amounts
{
    public const string GemsIcon = Constants.GemsIcon;
    public const string AdsIcon = Constants.AdsIcon;
    public const string RupeeIcon = Constants.RuppesIcon;

    public static string Shortest(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fee type 1 is gems; every other type is cash.</summary>
    public static string IconForFeeType(int feeType) => feeType == 1 ? GemsIcon : RupeeIcon;

    /// <summary>Prize reward type 1 is gems; every other type is cash.</summary>
    public static string IconForRewardType(int rewardType) => rewardType == 1 ? GemsIcon : RupeeIcon;

    /// <summary>A prize as the lists write it: the currency's icon, then the amount in shortest form.</summary>
    public static string Prize(int rewardType, double amount) => IconForRewardType(rewardType) + Shortest(amount);

    public static string Prize(int rewardType, float amount) => IconForRewardType(rewardType) + Shortest(amount);
}
