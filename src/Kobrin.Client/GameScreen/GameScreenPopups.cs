using Kobrin.Client.Board;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;

namespace Kobrin.Client.GameScreen;

/// <summary>The game screen's popup templates; the names are what the stack's look-ups and the back-key rule test for.</summary>
public static class GameScreenPopups
{
    public const string ResultName = "PR_GameScore";
    public const string TimeupName = "PR_Popup_Timeup";

    public static PopupTemplate[] Build(KobrinApp app) =>
    [
        PopupTemplate.Of(ResultName, () => new GameEnd(app)),
        PopupTemplate.Of(GameManager.ExitPopupName, () => new ExitPopup(app)),
        PopupTemplate.Of(TimeupName, () => new TimeupBonusEnd(app)),
    ];
}
