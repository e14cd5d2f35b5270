/*
 * Tests the manager that opens popups from templates, keeps them on a stack and dims the screen
 * behind them. The Manager helper builds a host with two templates, an inactive container for
 * popups and an overlay button. Tests show a popup by kind, then close it through the overlay or
 * HidePopup, and compare the stack, the container and the overlay. The overlay and container have
 * to be registered through ResetBackgroundPopupParent first.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public class PopupManagerTests
{
    private static (HeadlessHost Host, PopupManager Manager, Node Parent) Manager()
    {
        var host = new HeadlessHost();
        var manager = PopupManager.Instance(host);
        var parent = manager.Add(new Node("PopupParent") { FillParent = true, Active = false });
        // AddCashOffer comes first on purpose of the name test: a search by prefix would pick it
        // for AddCash, while an exact match does not.
        manager.popupsHolder = new PopupsHolder
        {
            popups =
            [
                PopupTemplate.Of("AddCashOffer", () => new Node()),
                PopupTemplate.Of("AddCash", () => new Node { Size = new Vector2(100, 100) }),
            ],
        };
        // The overlay goes in at index 0, before the container in child order, so that popups lie
        // in front of it.
        manager.ResetBackgroundPopupParent(manager.Insert(0, new Button("Overlay") { FillParent = true }), parent);
        host.Frame();
        return (host, manager, parent);
    }

    [Fact]
    public void Shows_the_template_named_exactly_as_the_kind_under_its_container()
    {
        var (_, manager, parent) = Manager();

        manager.ShowPopup(PopupManager.Popup.AddCash, isBackground: true);

        var popup = Assert.Single(manager.stackPopupos);
        Assert.Equal("AddCash" + PopupTemplate.CloneSuffix, popup.Name);
        Assert.Same(parent, popup.Parent);
        Assert.Same(popup, manager.activePopup);
        Assert.True(manager.IsActive());
        Assert.True(parent.Active);
        Assert.True(manager.background!.Active);
    }

    [Fact]
    public void A_kind_without_a_template_opens_nothing()
    {
        var (_, manager, _) = Manager();

        manager.ShowPopup(PopupManager.Popup.DiscountOffer, isBackground: true);

        Assert.Empty(manager.stackPopupos);
        Assert.False(manager.IsActive());
    }

    [Fact]
    public void Tapping_the_overlay_closes_the_top_popup_and_hides_overlay_and_container()
    {
        var (host, manager, parent) = Manager();
        manager.ShowPopup(PopupManager.Popup.AddCash, isBackground: true);
        var popup = manager.activePopup!;

        // The popup is 100 by 100 and the overlay fills its parent, so this point hits the overlay
        // and not the popup.
        host.Tap(new Vector2(500, 1000));

        Assert.True(popup.IsDestroyed);
        Assert.Empty(manager.stackPopupos);
        Assert.False(manager.IsActive());
        Assert.False(parent.Active);
        Assert.False(manager.background!.Active);
    }

    [Fact]
    public void After_a_reset_only_the_new_overlay_closes_popups()
    {
        var (host, manager, parent) = Manager();
        var old = (Button)manager.background!;
        var fresh = manager.Insert(0, new Button("NewOverlay") { FillParent = true });
        manager.ResetBackgroundPopupParent(fresh, parent);
        // The old overlay comes after the fresh one in child order and would take the tap, so it
        // is switched off first.
        old.Active = false;
        manager.ShowPopup(PopupManager.Popup.AddCash, isBackground: true);

        host.Tap(new Vector2(500, 1000));

        Assert.Empty(manager.stackPopupos);
        Assert.Same(fresh, manager.background);
    }

    [Fact]
    public void Closing_with_nothing_open_only_tidies_up()
    {
        var (_, manager, parent) = Manager();
        // The container is made active by hand, so the test can see that HidePopup hides it even
        // when the stack is empty.
        parent.Active = true;

        manager.HidePopup();

        Assert.False(parent.Active);
        Assert.False(manager.background!.Active);
    }
}
