using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Support;
using Kobrin.Protocol.Wallet;
using Kobrin.Client.Presentation;

namespace Kobrin.Client.Wallet;

/// <summary>The wallet's replies that may come whichever screen is open: a page of the transaction history, a support ticket opened for the player.</summary>
public sealed class SupportReplies
{
    private readonly KobrinApp app;

    /// <summary>Starts hearing them, for the life of the app.</summary>
    public SupportReplies(KobrinApp app)
    {
        this.app = app;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. SupportPopups.Templates(app)];
        app.Network.Listen<NeedHelpResponse>(Constants.CREATESUPPROTICKET, OnSupportTicket);
        app.Network.Listen<TransactionHistroyResponse>(Constants.TRANSACTIONHISTORY_TYPE, OnTransactionHistoryResponse);
    }

    /// <summary>The loading popup that waited for the page goes; the page goes to the open history screen or opens one.</summary>
    public void OnTransactionHistoryResponse(TransactionHistroyResponse response)
    {
        var popups = app.Popups;
        if (popups is null) return;
        if (popups.checkPopupExistInStack(PrefabsPopupHandler.LoadingName) is not null) popups.HidePopup();
        popups.InstantiateTransactionHistoryPrefab(response);
    }

    public void OnSupportTicket(NeedHelpResponse response)
    {
        if (response.data is { } ticket)
            app.Popups?.InstantiateIssueRaisedPopup(ticket);
    }
}
