/*
 * Checks over HTTP that a newly signed-in player has no award eligible for collection, and that
 * the same request without a token gets 401 with code ER00001.
 */
using Kobrin.Protocol.Lobby;

namespace Kobrin.Server.Tests;

public sealed class AwardTests
{
    [Fact]
    public async Task NothingWaitsToBeCollectedAndStrangersAreRefused()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();

        var reply = (await s.GetAsync("user/award/eligible", login.access_token)).As<EligibleRewardResponse>("awardCollectionEligible");
        Assert.False(reply.data!.eligible);

        (await s.GetAsync("user/award/eligible")).AssertError(401, "error", "ER00001");
    }
}
