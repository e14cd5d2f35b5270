using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Support;

namespace Kobrin.Client.Wallet;

/// <summary>The wallet's replies that may come whichever screen is open: a support ticket opened for the player.</summary>
public sealed class SupportReplies
{
    private readonly KobrinApp app;

    /// <summary>Starts hearing them, for the life of the app.</summary>
    public SupportReplies(KobrinApp app)
    {
        this.app = app;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. SupportPopups.Templates(app)];
        app.Network.Listen<NeedHelpResponse>(Constants.CREATESUPPROTICKET, OnSupportTicket);
    }

    public void OnSupportTicket(NeedHelpResponse response)
    {
        if (response.data is { } ticket)
            app.Popups?.InstantiateIssueRaisedPopup(ticket);
    }
}
