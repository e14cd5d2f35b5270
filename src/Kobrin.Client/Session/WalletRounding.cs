namespace Kobrin.Client.Session;

/// <summary>
/// How the wallet header adds a reward to a balance: to whole paise (hundredths), halves to even, so that many
/// small flights never leave a balance showing float dust.
/// </summary>
public static class WalletRounding
{
    public static float Add(float balance, float amount)
    {
        var sum = (double)balance + amount;
        if (!double.IsFinite(sum)) return balance;
        return (float)(Math.Round(sum * 100, MidpointRounding.ToEven) / 100);
    }
}
