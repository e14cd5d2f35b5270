using System.Globalization;
using Kobrin.Server.Lobby;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>The calendar day in the players' time zone, the period of the daily reward and of the pot's uses.</summary>
public sealed class PlayersCalendar(TimeProvider clock, IOptions<LobbyOptions> options)
{
    /// <summary>Today as yyyy-MM-dd.</summary>
    public string Today() =>
        clock.GetUtcNow().ToOffset(options.Value.DayStartOffset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
