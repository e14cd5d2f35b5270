using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kobrin.Protocol;

/// <summary>The one JSON configuration of the wire, shared by client and server.</summary>
public static class WireJson
{
    /// <summary>Records are plain classes with public fields named as their JSON keys.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 32,
    };
}
