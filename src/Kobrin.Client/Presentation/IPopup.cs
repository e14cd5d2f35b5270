namespace Kobrin.Client.Presentation;

/// <summary>What a popup manager offers: open one by kind, close the top one, and whether the last opened is showing.</summary>
public interface IPopup
{
    void ShowPopup(PopupManager.Popup popupType, bool isBackground);
    void HidePopup();
    bool IsActive();
}
