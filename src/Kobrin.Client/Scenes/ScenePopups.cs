using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Scenes;

/// <summary>The connection code's view of the popup stack: always the stack of the scene on screen.</summary>
public sealed class ScenePopups(KobrinApp app) : IConnectionPopups
{
    public bool IsOpen(string nameContains) => app.Popups?.checkPopupExistInStack(nameContains) is not null;

    public void HidePopup() => app.Popups?.HidePopup();

    public void HideAllPopup() => app.Popups?.HideAllPopup();

    public void ShowNetworkLostPopup(bool isNetworkLost) => app.Popups?.ShowNetworkLostPopup(isNetworkLost);

    public void ShowSomethingWentWrongPopup() => app.Popups?.ShowSomethingWentWrongPopup();
}
