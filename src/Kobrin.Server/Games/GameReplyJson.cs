using System.Text.Json.Serialization;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>
/// The confirmation of a selection, the game socket's most frequent reply, written by generated code with the
/// socket's reply options: the general serializer builds a stack of frames for every nested reply it writes.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.Strict, MaxDepth = 32)]
[JsonSerializable(typeof(Diceselectionconfirmation))]
internal sealed partial class GameReplyJson : JsonSerializerContext;
