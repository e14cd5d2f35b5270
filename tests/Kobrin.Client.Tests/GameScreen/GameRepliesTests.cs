/*
 * Hands a set-up reply straight to the running session's reply handler, after marking the current
 * game as ended, and checks which data is replaced, which is reset and which is kept.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.GameScreen;

public sealed class GameRepliesTests
{
    [Fact]
    public async Task A_set_up_after_an_ended_game_leaves_nothing_of_the_old_one()
    {
        await using var rig = await AppRig.StartAsync();
        rig.Data.isGameEnded = true;
        rig.Data.isDiceGameExits = true;
        rig.Data.TotalScore = rig.Data.TotalScoreServer = 99;
        rig.Data.turnSkipCount = 5;
        rig.Data.turnNumber = 12;
        // Kept to compare references: a set-up must put a new game object in place, not refill the
        // old one.
        var oldGame = rig.Data.Game;

        ((GameSession)rig.App.Network.Game!).Replies.OnInitGame(new InitGameResponse
        {
            data = new InitGameData
            {
                game = new GameFinalData
                {
                    tournament_id = 3, session_id = "s-2", score = 7, total_moves = 40, max_skipped_allowed = 3,
                    pucks = [new Puck { type = Puck.UserPuckType, id = 1, color = "red" }],
                    dice_dep = [new DiceNumber { number = 4, index = 1 }],
                },
            },
        });

        Assert.NotSame(oldGame, rig.Data.Game);
        Assert.False(rig.Data.isGameEnded);
        Assert.False(rig.Data.isDiceGameExits);
        // The reply's score of 7 goes to both totals and its 40 moves to Totalmoves, while the
        // skip count of 5 falls back to 0.
        Assert.Equal((7, 7, 0, 40), (rig.Data.TotalScore, rig.Data.TotalScoreServer, rig.Data.turnSkipCount, rig.Data.Totalmoves));
        Assert.Equal("s-2", rig.Data.session_id);
        // The reply above sets no yellow score, so this 10 is not a value the test passed in.
        Assert.Equal(10, rig.Data.yellowScoreValue);
        // The turn count is no part of a set-up: it goes on.
        Assert.Equal(12, rig.Data.turnNumber);
    }
}
