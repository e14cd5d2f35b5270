/*
 * Checks how a tournament record and the watched-ad flag become the texts and flags of a lobby
 * card. Each test builds a record, passes it to CardFaces.For and reads the returned face, so no
 * scene or host is needed.
 */
using Kobrin.Client.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public class CardFaceTests
{
    /// <summary>
    /// The fee type picks the sign of the fee to pay: 1 a gem sprite, 2 a dollar. The crossed-out
    /// fee takes its sign from the CTA type instead, so the third row pairs "$49.5" with a gem fee.
    /// With "OTHER" or no CTA type there is no crossed-out fee.
    /// </summary>
    [Theory]
    [InlineData("CROSS_GEM_FEE", 20, 1, 10, false, false, "<sprite name=ST_Gem_HUD>20 <sprite name=ST_Gem_HUD>10", true)]
    [InlineData("CROSS_CASH_FEE", 50, 2, 10, false, false, "$50 $10", true)]
    [InlineData("CROSS_CASH_FEE", 49.5, 1, 10, false, false, "$49.5 <sprite name=ST_Gem_HUD>10", true)]
    [InlineData(null, 0, 1, 10, true, false, "<sprite name=Ads> Free", false)]
    [InlineData(null, 0, 1, 10, true, true, "<sprite name=Ads> Play", false)]
    [InlineData("OTHER", 0, 1, 25, false, false, "<sprite name=ST_Gem_HUD>25", false)]
    [InlineData(null, 0, 2, 5, false, false, "$5", false)]
    public void Fee_line(string? cta, double crossed, int feeType, long fee, bool ad, bool watched, string expected, bool strike)
    {
        var face = CardFaces.For(Sample.Tournament(1, feeType: feeType, fee: fee, ad: ad, ctaType: cta, crossed: crossed), watched);
        Assert.Equal(expected, face.FeeText);
        Assert.Equal(strike, face.ShowStrikeThrough);
        // The caption is missing only on an ad card without a crossed-out fee.
        Assert.Equal(!ad || strike, face.ShowFeeCaption);
    }

    /// <summary>
    /// A locked card counts down only if its text reads as a positive number of milliseconds; "0",
    /// "-5", "soon" and null all give plain Locked with 0 left.
    /// </summary>
    [Theory]
    [InlineData("LIVE", "0", CardStatus.Live, 0)]
    [InlineData("UPCOMING", "90000", CardStatus.Upcoming, 90000)]
    [InlineData("LOCKED", "90000", CardStatus.LockedCountdown, 90000)]
    [InlineData("LOCKED", "0", CardStatus.Locked, 0)]
    [InlineData("LOCKED", "-5", CardStatus.Locked, 0)]
    [InlineData("LOCKED", "soon", CardStatus.Locked, 0)]
    [InlineData("LOCKED", null, CardStatus.Locked, 0)]
    public void Status_and_unlock_countdown(string status, string? millis, CardStatus expected, long expectedMillis)
    {
        var face = CardFaces.For(Sample.Tournament(1, status, unlockMillis: millis!), false);
        Assert.Equal(expected, face.Status);
        Assert.Equal(expectedMillis, face.UnlockMillis);
        Assert.Equal("Play 3 games", face.ConditionText);
    }

    [Theory]
    [InlineData(1, true, "500")]
    [InlineData(2, false, "$500")]
    public void Prize_follows_the_first_rank(int prizeType, bool gems, string prize)
    {
        // The prize type changes the sign and the gem flag but not the amount: 1 gives a bare
        // "500", 2 gives "$500".
        var face = CardFaces.For(Sample.Tournament(1, prizeType: prizeType), false);
        Assert.Equal(gems, face.PaysGems);
        Assert.Equal(prize, face.PrizeText);
        Assert.Equal("40% ", face.WinnersShare);
        Assert.Equal("50", face.Players);
    }

    [Fact]
    public void A_record_with_missing_members_still_lays_out()
    {
        // Just the id is set, so the face must cope with the missing status, prizes and fee: it
        // comes out locked, paying no gems, with a fee of "$0".
        var face = CardFaces.For(new Kobrin.Protocol.Lobby.Tournament { tournament_template_id = 9 }, false);
        Assert.Equal(CardStatus.Locked, face.Status);
        Assert.False(face.PaysGems);
        Assert.Equal("$0", face.FeeText);
    }
}
