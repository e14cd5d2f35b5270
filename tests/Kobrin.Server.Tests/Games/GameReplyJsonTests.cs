/*
 * Holds the source-generated serializer for dice confirmations to the text the general serializer
 * writes with the socket handler's options, for a full confirmation, an error and one with empty
 * data.
 */
using System.Text.Json;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games;

namespace Kobrin.Server.Tests.Games;

public class GameReplyJsonTests
{
    public static TheoryData<Diceselectionconfirmation> Confirmations() =>
    [
        new Diceselectionconfirmation
        {
            data = new DiceSelectionData
            {
                message = "Dice selected", dice_number = 6, index = 41, score = 1234, total_moves = 0, current_skip_count = 2,
                status = DiceData.ValidStatus, turnNumber = 77, sync_time = 1_767_000_000_123,
            },
        },
        new Diceselectionconfirmation { error = GameErrors.Of(GameErrors.GameOver, "No moves left \"<&>\" ✓") },
        new Diceselectionconfirmation { data = new DiceSelectionData() },
    ];

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void The_generated_confirmation_writes_what_the_general_serializer_writes(Diceselectionconfirmation reply)
    {
        // Comparing text rather than objects also catches differences in property order, in how
        // nulls are written and in the escaping of quotes, angle brackets and the check mark.
        Assert.Equal(
            JsonSerializer.Serialize(reply, reply.GetType(), GameSocketHandler.ReplyJson),
            JsonSerializer.Serialize(reply, GameReplyJson.Default.Diceselectionconfirmation));
    }
}
