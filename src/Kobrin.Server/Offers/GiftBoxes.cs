using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>
/// The gift box at the end of a tier: claiming the next tier opens it and credits the box's gems, once per
/// player and tier (the ledger key names both), however often the claim is sent.
/// </summary>
public sealed class GiftBoxes(Database database, TierProgression progression, WalletLedger ledger, IOptions<OffersOptions> options)
{
    /// <summary>Opens <paramref name="tier"/> and pays its gift box; false when the tier is not earned yet.</summary>
    public Task<bool> ClaimAsync(long userId, string tier, CancellationToken ct = default) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            if (!await progression.ClaimAsync(connection, transaction, userId, tier))
                return false;
            var gems = options.Value.GiftBoxGems;
            if (gems > 0)
            {
                var reason = tier == Tier.Super ? "PLAY_FREE_ROLL" : "PLAY_SUPER_CASH";
                await ledger.ApplyAsync(connection, transaction, new LedgerChange(userId, Currency.Gems, gems, reason, $"gift:{tier}:{userId}"));
            }
            return true;
        }, ct);
}
