using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Protocol.Support;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>The history, support and profile screens' templates and their opening operations, in the popup handler's one pattern.</summary>
public static class SupportPopups
{
    /// <summary>The templates; the app carries them, as a ticket may be confirmed on any screen.</summary>
    public static PopupTemplate[] Templates(KobrinApp app) =>
    [
        PopupTemplate.Of(UserProfile.TemplateName, () => new UserProfile(app)),
        PopupTemplate.Of(PlayerGameProfile.TemplateName, () => new PlayerGameProfile(app)),
        PopupTemplate.Of(NeedHelp.TemplateName, () => new NeedHelp(app)),
        PopupTemplate.Of(HelpIssueSelection.TemplateName, () => new HelpIssueSelection(app)),
        PopupTemplate.Of(IssueRaisedPopup.TemplateName, () => new IssueRaisedPopup(app)),
        PopupTemplate.Of(TransactionHistoryManager.TemplateName, () => new TransactionHistoryManager(app)),
        PopupTemplate.Of(WinningPopup.TemplateName, () => new WinningPopup(app)),
        PopupTemplate.Of(WithdrawDetailPopup.TemplateName, () => new WithdrawDetailPopup(app)),
        PopupTemplate.Of(RefundDetailPopup.TemplateName, () => new RefundDetailPopup(app)),
    ];

    /// <summary>The player's menu, once: a second tap while it is open opens nothing.</summary>
    public static UserProfile? InstantiateUserProfilePrefab(this PrefabsPopupHandler popups) =>
        popups.checkPopupExistInStack(UserProfile.TemplateName) is null
            ? popups.OpenPopup<UserProfile>(playSound: true, p => p.OnShown())
            : null;

    public static PlayerGameProfile? InstantiatePlayerProfilePrefab(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<PlayerGameProfile>(playSound: true, p => p.OnShown());

    public static NeedHelp? InstantiateNeedHelpPrefab(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<NeedHelp>(playSound: true, p => p.OnShown());

    public static HelpIssueSelection? InstantiateHelpIssueSelection(this PrefabsPopupHandler popups, string medium, IReadOnlyList<IssueData> issues) =>
        popups.OpenPopup<HelpIssueSelection>(playSound: true, p => p.SetMedium(medium, issues));

    public static IssueRaisedPopup? InstantiateIssueRaisedPopup(this PrefabsPopupHandler popups, NeedHelpResponseData ticket) =>
        popups.OpenPopup<IssueRaisedPopup>(playSound: true, p => p.SetTicket(ticket.ticket_id, ticket.message));

    /// <summary>
    /// Opens the history from the cash tab's first page, unfiltered; the page's reply opens the screen. The wallet's
    /// history button and the pending withdrawal's status check start here.
    /// </summary>
    public static void RequestTransactionHistory(this KobrinApp app)
    {
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.RestApi.GetPayoutTransactionHistory(1, TransactionHistoryManager.PageSize, null);
    }

    /// <summary>A page for the open history screen, or the first page of a new one.</summary>
    public static void InstantiateTransactionHistoryPrefab(this PrefabsPopupHandler popups, TransactionHistroyResponse response)
    {
        if (popups.checkPopupExistInStack(TransactionHistoryManager.TemplateName) is TransactionHistoryManager open)
            open.OnHistoryResponse(response);
        else
            popups.OpenPopup<TransactionHistoryManager>(playSound: true, p => p.OnShown(response));
    }

    public static WinningPopup? InstantiateWinningPopup(this PrefabsPopupHandler popups, RewardDetails reward, bool isOffer, string offerName) =>
        popups.OpenPopup<WinningPopup>(playSound: true, p => p.SetData(reward, isOffer, offerName));

    public static WithdrawDetailPopup? InstantiateWithdrawDetailPrefab(this PrefabsPopupHandler popups, PayOutDetails payout) =>
        popups.OpenPopup<WithdrawDetailPopup>(playSound: true, p => p.SetData(payout.reference_id, payout.payee_name, payout.transaction_status, payout.transaction_date, payout.amount));

    public static RefundDetailPopup? InstantiateRefundDetailPrefab(this PrefabsPopupHandler popups, PayOutDetails payout) =>
        popups.OpenPopup<RefundDetailPopup>(playSound: true, p => p.SetData(payout.reference_id, payout.payee_name, payout.transaction_status, payout.transaction_date, payout.amount));
}
