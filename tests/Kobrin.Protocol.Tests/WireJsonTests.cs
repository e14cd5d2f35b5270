/*
 * Pins how WireJson.Options reads and writes protocol messages, with DiceNumber as the sample
 * type.
 */
using System.Text.Json;
using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Tests;

public sealed class WireJsonTests
{
    /// <summary>
    /// An unknown member must not fail the read, and a missing number stays 0.
    /// </summary>
    [Fact]
    public void UnknownMembersAreIgnoredAndMissingOnesKeepTheirDefault()
    {
        var dice = JsonSerializer.Deserialize<DiceNumber>("""{"index":7,"colour":"red"}""", WireJson.Options)!;
        Assert.Equal(7, dice.index);
        Assert.Equal(0, dice.number);
    }

    [Fact]
    public void FieldsAreWrittenCompactInDeclarationOrder() =>
        Assert.Equal("""{"number":4,"index":2}""", JsonSerializer.Serialize(new DiceNumber { number = 4, index = 2 }, WireJson.Options));

    /// <summary>
    /// Numbers aren't read from strings or rounded from fractions, and cut-off text fails with the
    /// same exception family.
    /// </summary>
    [Theory]
    [InlineData("""{"number":"4"}""")]
    [InlineData("""{"number":4.5}""")]
    [InlineData("""{"number":""")]
    public void AWrongTypeOrBrokenTextIsAJsonError(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<DiceNumber>(text, WireJson.Options));
}
