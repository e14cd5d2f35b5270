using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The older, process-wide popup manager: popups by kind under one container, with an overlay whose tap closes
/// the top popup. The screens open their popups through <see cref="PrefabsPopupHandler"/>; this one is kept
/// for the services that were written against it.
/// </summary>
public sealed class PopupManager : SingletonService<PopupManager>, IPopup
{
    /// <summary>The popups it can open; a template is found by its name being exactly the kind's name.</summary>
    public enum Popup
    {
        UserProfile = 0,
        UserAccount = 1,
        NetworkConnection = 2,
        AddCash = 3,
        DiscountOffer = 4,
    }

    public Button? background;
    public Node? activePopup;
    public PopupsHolder popupsHolder = new();
    public Node? popupParent;
    public readonly Stack<Node> stackPopupos = new();

    public PopupManager()
    {
        FillParent = true;
    }

    public void ShowPopup(Popup popupType, bool isBackground)
    {
        var template = popupsHolder.Named(popupType.ToString());
        if (template is null) return;
        var parent = popupParent ?? this;
        var popup = parent.Add(template.Clone());
        activePopup = popup;
        stackPopupos.Push(popup);
        popup.Active = true;
        if (background is not null) background.Active = isBackground;
        if (!parent.Active) parent.Active = true;
    }

    public void HidePopup()
    {
        // Closing with nothing open only tidies the overlay and the container instead of failing.
        if (stackPopupos.Count > 0)
        {
            var top = stackPopupos.Pop();
            if (top.Active) top.Destroy();
        }
        if (background is not null) background.Active = false;
        if (popupParent is { Active: true }) popupParent.Active = false;
    }

    public bool IsActive() => activePopup is { IsDestroyed: false, Active: true };

    /// <summary>Moves the manager onto another overlay and container; tapping the new overlay closes the top popup.</summary>
    public void ResetBackgroundPopupParent(Button? backGround, Node? panelParent)
    {
        if (background is not null) background.OnClick -= HidePopup;
        background = backGround;
        popupParent = panelParent;
        if (background is not null) background.OnClick += HidePopup;
    }
}
