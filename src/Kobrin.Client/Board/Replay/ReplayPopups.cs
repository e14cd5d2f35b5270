using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;

namespace Kobrin.Client.Board.Replay;

/// <summary>The replay viewer's popup template and its opening operation, for every screen a game is replayed from.</summary>
public static class ReplayPopups
{
    public const string ViewerName = "PR_Popup_Replay";

    public static PopupTemplate[] Templates(KobrinApp app) => [PopupTemplate.Of(ViewerName, () => new ReplayViewer(app))];

    public static ReplayViewer? InstantiateReplayViewer(this PrefabsPopupHandler popups, string sessionId) =>
        popups.OpenPopup<ReplayViewer>(playSound: true, p => p.Load(sessionId));
}
