/*
 * Feeds the two text helpers good and bad server input and expects a missing value, not an
 * exception, whenever the text does not decode.
 */
using Kobrin.Client.ServerLink;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.ServerLink;

public class UtilitiesTests
{
    /// <summary>
    /// A decimal comma, a currency sign, NaN and Infinity all count as missing, whereas "1e3" is
    /// accepted and reads as 1000.
    /// </summary>
    [Theory]
    [InlineData("12.50", 12.5)]
    [InlineData("-3", -3.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("12,50", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("₹12", null)]
    public void Decimal_texts_from_the_server_read_as_numbers_or_as_missing(string? text, double? expected) =>
        Assert.Equal(expected, Utilities.ParseDecimal(text));

    [Theory]
    [InlineData("""{"id":2,"index":5,"dice_number":3,"sync_time":9,"status":"valid"}""", 5)]
    [InlineData("""{"id":"two"}""", null)]
    [InlineData("garbage", null)]
    [InlineData("", null)]
    public void Deserialize_gives_null_for_what_does_not_decode(string json, int? index) =>
        Assert.Equal(index, Utilities.DeserializeObject<DiceData>(json)?.index);
}
