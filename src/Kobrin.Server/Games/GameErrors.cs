using Kobrin.Protocol.Game;
using Kobrin.Server.Http;
using Kobrin.Server.Monitoring;

namespace Kobrin.Server.Games;

/// <summary>The error codes of the game socket. The client acts on 33006, 33008, 33010, 33012 and 33019; the rest it shows.</summary>
public static class GameErrors
{
    public const string EntriesUsed = "ER33001";
    public const string InsufficientBalance = "ER33002";
    public const string AdProofRefused = "ER33003";
    public const string TournamentFull = "ER33004";
    public const string NotYourGame = "ER33006";
    public const string TournamentNotLive = "ER33008";
    public const string GameOver = "ER33010";
    public const string InvalidSelection = "ER33011";
    public const string TokenExpired = "ER33012";
    public const string BadRequest = "ER33014";
    public const string FrameTooLarge = "ER33015";
    public const string UnknownType = "ER33016";
    public const string NoGame = "ER33019";
    public const string TokenMissing = "ER00001";
    public const string ServerFault = "ER33099";

    /// <summary>The error member of a game reply; every refusal of the socket is made here or by <see cref="Envelope"/>, and counted.</summary>
    public static ErrorData Of(string code, string message)
    {
        ServerMetrics.Error(code);
        return new(code, message);
    }

    /// <summary>A refusal that answers no particular request: {"type": "error" or "authentication", "error": {…}}.</summary>
    public static object Envelope(string code, string message, string type = "error")
    {
        ServerMetrics.Error(code);
        return new ErrorEnvelope { type = type, error = new ErrorBody { code = code, message = message } };
    }
}
