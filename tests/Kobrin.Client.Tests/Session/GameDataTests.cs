/*
 * Checks the starting values of a new game record, its time formatting and its aspect-ratio
 * factor, each without any server or stored state.
 */
using Kobrin.Client.Session;

namespace Kobrin.Client.Tests.Session;

public class GameDataTests
{
    [Fact]
    public void A_fresh_record_holds_its_defaults()
    {
        var fresh = new GameData();
        Assert.Equal(-1, fresh.templateId);
        Assert.Equal(1, fresh.tournamentid);
        Assert.Equal(10, fresh.leadeBoardLimit);
        Assert.Equal(1, fresh.currentPieceIndex);
        Assert.True(fresh.isClickEnableAtLobby);
        Assert.Equal(60, fresh.Totalmoves);
    }

    /// <summary>
    /// 3725 seconds is 1 hour, 2 minutes and 5 seconds. Hiding hours drops only a zero hour part,
    /// and 360000 seconds shows that hours may grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(3725, true, "01:02:05")]
    [InlineData(125, true, "02:05")]
    [InlineData(125, false, "00:02:05")]
    [InlineData(0, true, "00:00")]
    [InlineData(360000, true, "100:00:00")]
    public void Time_string_writes_two_digits_per_part(long seconds, bool hideHours, string expected) =>
        Assert.Equal(expected, GameData.createTimeString(seconds, hideHours));

    /// <summary>
    /// 540 / 1170 equals 6 / 13, giving 1.0; a zero height gives 0 instead of a division result.
    /// </summary>
    [Theory]
    [InlineData(600, 1300, 1.0)]
    [InlineData(540, 1170, 1.0)]
    [InlineData(0, 1000, 0.0)]
    [InlineData(100, 0, 0.0)]
    public void Aspect_factor_is_relative_to_six_by_thirteen(float width, float height, double expected)
    {
        var data = new GameData();
        data.CalculateAspectRatio(width, height);
        Assert.Equal(expected, data.CurrentAspectRatio, 4);
    }
}
