namespace Kobrin.Client.ServerLink;

/// <summary>The popup operations the server link needs from the current scene's popup stack.</summary>
public interface IConnectionPopups
{
    /// <summary>Whether an open popup's name contains the text.</summary>
    bool IsOpen(string nameContains);

    /// <summary>Closes the top popup.</summary>
    void HidePopup();

    void HideAllPopup();

    /// <summary>Opens the network-lost popup, in its connecting form when <paramref name="isNetworkLost"/> is false, unless one is open.</summary>
    void ShowNetworkLostPopup(bool isNetworkLost);

    void ShowSomethingWentWrongPopup();
}
