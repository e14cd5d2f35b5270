using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The frame of the wallet's own screens: a dimmed screen that takes the taps meant for the lobby below. They
/// close through the popup stack, and a reply that closes one closes it only while it is the popup on top.
/// </summary>
public abstract class WalletScreen : Node
{
    protected WalletScreen(KobrinApp app, string name) : base(name)
    {
        App = app;
        FillParent = true;
        RaycastTarget = true;
    }

    protected KobrinApp App { get; }

    /// <summary>Closes the top popup, as the back and close buttons do.</summary>
    protected void Close() => App.Popups?.HidePopup();

    /// <summary>Closes <paramref name="popup"/> when it is on top; anything above it is not the caller's to close.</summary>
    protected bool CloseIfOnTop(Node? popup)
    {
        var popups = App.Popups;
        if (popup is null || popups is null || !ReferenceEquals(popups.getCurrentPopup(), popup)) return false;
        popups.HidePopup();
        return true;
    }

    /// <summary>The loading popup on top, if any, as a reply that answers it takes it away.</summary>
    protected void CloseLoading()
    {
        var popups = App.Popups;
        if (popups?.getCurrentPopup()?.Name.Contains(PopupNames.Loading, StringComparison.Ordinal) == true)
            popups.HidePopup();
    }

    public override void Draw(IRenderer renderer) =>
        renderer.FillRect(WorldRect, new Color(10, 6, 24, 170).MultiplyAlpha(WorldColor.A / 255f));
}
