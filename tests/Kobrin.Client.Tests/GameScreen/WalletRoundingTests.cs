/*
 * Checks how a reward is added to a wallet balance.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Session;

namespace Kobrin.Client.Tests.GameScreen;

public sealed class WalletRoundingTests
{
    /// <summary>
    /// 5.125 is a tie and goes to 5.12, 5.375 goes to 5.38, and a NaN amount leaves the balance
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(10.25f, 2.5f, 12.75f)]
    [InlineData(0.1f, 0.2f, 0.3f)]
    [InlineData(5f, 0.125f, 5.12f)]
    [InlineData(5f, 0.375f, 5.38f)]
    [InlineData(3f, float.NaN, 3f)]
    public void A_reward_is_added_to_whole_hundredths_with_halves_to_even(float balance, float amount, float shown) =>
        Assert.Equal(shown, WalletRounding.Add(balance, amount));
}
