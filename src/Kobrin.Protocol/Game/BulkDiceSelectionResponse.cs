/*
 * Returns replayed selections sorted into classes, with an optional status and error beside them.
 */
namespace Kobrin.Protocol.Game;

public class BulkDiceSelectionResponse : IServerResponse
{
    public const string Kind = "bulkDiceSelectionResponse";

    public string type = Kind;
    public ErrorData? error;
    public string? status;
    public BulkDiceSelectionData? data;
}
