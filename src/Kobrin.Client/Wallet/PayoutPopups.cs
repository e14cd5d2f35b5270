/*
 * Supplies the factories for the four withdrawal popups and the extension methods that open them.
 * PayoutReplies appends the Templates array to the app's popup list, and the openers then ask the
 * handler for a popup by its type. InstantiateResultPopup instead goes through the handler's
 * KYCCelebration opener, choosing its timing and id from the trigger name.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>The withdrawal's popup templates and their opening operations, in the popup handler's one pattern.</summary>
public static class PayoutPopups
{
    /// <summary>
    /// Each factory captures the app and constructs a new popup whenever it is called.
    /// </summary>
    public static PopupTemplate[] Templates(KobrinApp app) =>
    [
        PopupTemplate.Of(WithDrawCashPopup.TemplateName, () => new WithDrawCashPopup(app)),
        PopupTemplate.Of(AddUPIIDPopup.TemplateName, () => new AddUPIIDPopup(app)),
        PopupTemplate.Of(BankAccountPopup.TemplateName, () => new BankAccountPopup(app)),
        PopupTemplate.Of(WithdrawConfirmationPopup.TemplateName, () => new WithdrawConfirmationPopup(app)),
    ];

    public static WithDrawCashPopup? InstantiateWithDrawCashPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<WithDrawCashPopup>(playSound: true);

    public static AddUPIIDPopup? InstantiateAddUPIPopup(this PrefabsPopupHandler popups) => popups.OpenPopup<AddUPIIDPopup>(playSound: true);

    public static BankAccountPopup? InstantiateBankAccountPopup(this PrefabsPopupHandler popups) => popups.OpenPopup<BankAccountPopup>(playSound: true);

    public static WithdrawConfirmationPopup? InstantiateWithdrawConfirmPrefabs(this PrefabsPopupHandler popups, InitResponseData data) =>
        popups.OpenPopup<WithdrawConfirmationPopup>(playSound: true, p => p.SetWithDrawValues(data));

    /// <summary>The result of a step: links close themselves (UPI after 2 s, a bank account after 3 s), withdrawals stay.</summary>
    public static KYCCelebration? InstantiateResultPopup(this PrefabsPopupHandler popups, string triggerName, string detail = "")
    {
        // Picks self-closing, wait and id together: UpiAdded gives (true, 2, 0), WithdrawalFailed
        // gives (false, 1, 2). A trigger not listed falls to the last arm and stays open with id
        // 0.
        var (autoClose, wait, id) = triggerName switch
        {
            KYCCelebration.UpiAdded => (true, 2f, 0),
            KYCCelebration.BankAccountAdded => (true, 3f, 0),
            KYCCelebration.WithdrawalSuccessful => (false, 1f, 1),
            KYCCelebration.WithdrawalFailed => (false, 1f, 2),
            KYCCelebration.WithdrawalPending => (false, 1f, 3),
            _ => (false, 1f, 0),
        };
        // A null popup skips SetDetail and is returned as null, so callers must allow for it.
        var popup = popups.InstantiateKYCCelebrationPopup(triggerName, autoClose, wait, id);
        popup?.SetDetail(detail);
        return popup;
    }
}
