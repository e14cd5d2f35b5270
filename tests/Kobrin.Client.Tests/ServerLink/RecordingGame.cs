using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>Stands in for the game controller and scene flow, recording what the monitors asked of them.</summary>
public sealed class RecordingGame : IGameSessionHooks
{
    public bool HasRunningGame { get; set; }
    public List<string> Calls { get; } = [];

    public void PauseGame() => Calls.Add(nameof(PauseGame));
    public void CheckDirectGameLunch() => Calls.Add(nameof(CheckDirectGameLunch));
    public void PlayAgainAfterVideo() => Calls.Add(nameof(PlayAgainAfterVideo));
    public void PlayAgain() => Calls.Add(nameof(PlayAgain));
}
