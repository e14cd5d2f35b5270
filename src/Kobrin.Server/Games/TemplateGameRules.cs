using System.Text.Json;
using Kobrin.Server.Lobby;

namespace Kobrin.Server.Games;

/// <summary>The game rules a tournament template names; missing or unusable ones fall back to the settings.</summary>
public sealed record TemplateGameRules(int? TotalMoves, int? GameTimerSeconds, int? BonusTimeSeconds, IReadOnlyList<int>? DiceFaces)
{
    public static TemplateGameRules From(TemplateRow template)
    {
        int[]? faces;
        try
        {
            faces = JsonSerializer.Deserialize<int[]>(template.Dice);
        }
        catch (JsonException)
        {
            faces = null;
        }
        return new TemplateGameRules(template.TotalNoOfMoves, template.TimerConfiguration, template.BonusTime, faces);
    }
}
