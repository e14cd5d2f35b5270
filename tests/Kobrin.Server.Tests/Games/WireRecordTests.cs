/*
 * Pins down three fixed parts of the protocol library: the JSON text of its records, the proof
 * string for a watched ad, and the start and end squares of the board. Expected values are written
 * out literally, so a renamed field, a changed key order or a shifted square fails a test. The
 * tests share no state and need no server.
 */
using System.Text;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Tests.Games;

public class WireRecordTests
{
    [Fact]
    public void Requests_are_written_with_their_keys_in_wire_order()
    {
        // The initialiser names the fields in another order than the expected text, which shows
        // that the record decides the key order. Fields left unset are still written, as 0 or
        // null.
        var json = JsonSerializer.Serialize(new DiceSelectionRequest { dice_number = 4, index = 7, id = 1, sync_time = 5 }, WireJson.Options);
        Assert.Equal(
            "{\"type\":\"diceSelectionRequest\",\"dice_number\":4,\"turnNumber\":0,\"selectedPuck\":null,\"access_token\":null,"
            + "\"tournament_id\":0,\"id\":1,\"index\":7,\"sync_time\":5}",
            json);
        var puck = JsonSerializer.Serialize(new Puck { type = Puck.UserPuckType, id = 1, color = "red" }, WireJson.Options);
        Assert.Equal("{\"type\":\"userPuck\",\"id\":1,\"color\":\"red\",\"starting_position\":0,\"current_position\":0,\"bounty\":0}", puck);
    }

    [Fact]
    public void Ad_proof_is_deterministic_decodes_to_its_record_and_rejects_tampering()
    {
        var record = new AdWatchRecord { watch_ad = true, watch_ad_callback_time = "1700000000000", template_id = "7", nonce = "n0nce" };
        var proof = AdWatchProof.Create(record, "k3y");
        Assert.Equal(proof, AdWatchProof.Create(record, "k3y"));

        // The part before the first '!' is Base64 of a JSON string whose content is JSON again, so
        // it takes two decoding steps to reach the record.
        var b = proof[..proof.IndexOf('!')];
        var inner = JsonSerializer.Deserialize<string>(Encoding.UTF8.GetString(Convert.FromBase64String(b)));
        Assert.Equal("{\"type\":null,\"watch_ad\":true,\"watch_ad_callback_time\":\"1700000000000\",\"template_id\":\"7\",\"nonce\":\"n0nce\"}", inner);
        Assert.StartsWith("\"{\\\"type\\\":null", Encoding.UTF8.GetString(Convert.FromBase64String(b)));

        var verified = AdWatchProof.Verify(proof, "k3y");
        Assert.NotNull(verified);
        Assert.Equal(("7", "n0nce"), (verified.template_id, verified.nonce));
        // Bad proofs must give null and not throw: a wrong key, an altered payload, a missing
        // separator, and a second part made only of '#'.
        Assert.Null(AdWatchProof.Verify(proof, "other key"));
        Assert.Null(AdWatchProof.Verify("A" + proof, "k3y"));
        Assert.Null(AdWatchProof.Verify("no bang at all", "k3y"));
        Assert.Null(AdWatchProof.Verify(b + "!###", "k3y"));
    }

    [Fact]
    public void Enemy_start_squares_are_a_quarter_of_the_ring_apart_and_paths_end_before_their_start()
    {
        Assert.Equal([13, 26, 39], BoardFacts.EnemyColors.Select(BoardFacts.StartSquareOf).Order());
        Assert.All(BoardFacts.EnemyColors, c => Assert.True(BoardFacts.IsEnemyStartSquare(BoardFacts.StartSquareOf(c))));
        Assert.False(BoardFacts.IsEnemyStartSquare(0));
        Assert.Equal(11, BoardFacts.EndSquareOf(BoardFacts.Green));
        Assert.Equal(50, BoardFacts.EndSquareOf(BoardFacts.Red));
        var blue = BoardFacts.ColourPath(BoardFacts.Blue);
        // The path runs from 39 to 51 (13 squares) and on from 0 to 37 (38 squares), 51 in all;
        // only square 38, just before the start, is left out.
        Assert.Equal(51, blue.Count);
        Assert.Equal(39, blue[0]);
        Assert.Equal(37, blue[^1]);
        Assert.Contains(51, blue);
    }
}
