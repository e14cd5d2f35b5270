using Kobrin.Protocol;
using Kobrin.Server.Monitoring;

namespace Kobrin.Server.Http;

/// <summary>Writes replies: every body is one envelope serialised with the wire options.</summary>
public static class Envelope
{
    public static IResult Reply(IServerResponse response) => Results.Json((object)response, WireJson.Options);

    /// <summary>{"type", "data"} for replies that have no record of the player's wire (the operator API's).</summary>
    public static IResult Reply<T>(string type, T data) => Reply(new DataEnvelope<T> { type = type, data = data });

    public static IResult Fail(ApiError error)
    {
        ServerMetrics.Error(error.Code);
        return Results.Json(
            new ErrorEnvelope { type = error.Type, error = new ErrorBody { code = error.Code, message = error.Message } },
            WireJson.Options,
            statusCode: error.Status);
    }
}
