/*
 * Joins the wallet's popups to the popup handler: Templates tells it how to build each one, and
 * the extension methods open them by type. Where a popup needs data or a start step, the callback
 * given to OpenPopup supplies it. Each opening method can return null, so callers must allow for
 * that.
 */
using Kobrin.Client.Presentation;

namespace Kobrin.Client.Wallet;

/// <summary>The wallet's popup templates and their opening operations, in the popup handler's one pattern.</summary>
public static class WalletPopups
{
    /// <summary>
    /// Each entry pairs a name with a factory, so making the list builds no popup.
    /// </summary>
    public static PopupTemplate[] Templates(CashWallet wallet) =>
    [
        PopupTemplate.Of(WalletData.TemplateName, () => new WalletData(wallet)),
        PopupTemplate.Of(LetsCompleteKYCPopup.TemplateName, () => new LetsCompleteKYCPopup(wallet.App)),
        PopupTemplate.Of(InsufficientWinPopup.TemplateName, () => new InsufficientWinPopup(wallet.App)),
        PopupTemplate.Of(ComingSoonPopup.TemplateName, () => new ComingSoonPopup(wallet.App)),
        PopupTemplate.Of(KYCValidation.TemplateName, () => new KYCValidation(wallet.App)),
        PopupTemplate.Of(AadharUpload.TemplateName, () => new AadharUpload(wallet.App)),
        PopupTemplate.Of(KYCCelebration.TemplateName, () => new KYCCelebration(wallet.App)),
    ];

    /// <summary>
    /// The callback is what fills and subscribes the wallet; a WalletData opened without it would
    /// show no amounts.
    /// </summary>
    public static WalletData? InstantiateWalletPopup(this PrefabsPopupHandler popups, decimal minWithdrawAmount, bool paymentStatus, string msg) =>
        popups.OpenPopup<WalletData>(playSound: true, p => p.SetMinWithdrawAmount(minWithdrawAmount, paymentStatus, msg));

    public static KYCValidation? InstantiateKYCValidationPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<KYCValidation>(playSound: true, p => p.OnShown());

    /// <summary>Replaces the two popups on top (the loading popup and the KYC popup under it).</summary>
    public static AadharUpload? InstantiateAadharUploadPopup(this PrefabsPopupHandler popups)
    {
        // The two calls rely on that exact stack; with other popups on top, those would be hidden
        // instead.
        popups.HidePopup();
        popups.HidePopup();
        return popups.OpenPopup<AadharUpload>(playSound: true);
    }

    /// <summary>
    /// Opens without the popup sound, unlike the others here, and starts its animation from the
    /// callback.
    /// </summary>
    public static KYCCelebration? InstantiateKYCCelebrationPopup(this PrefabsPopupHandler popups, string triggerName, bool autoClose, float waitTimeForClose, int triggerId) =>
        popups.OpenPopup<KYCCelebration>(playSound: false, p => p.playAniatmionKYC(triggerName, autoClose, waitTimeForClose, triggerId));

    public static LetsCompleteKYCPopup? InstantiateLetsCompletKYCPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<LetsCompleteKYCPopup>(playSound: true);

    public static InsufficientWinPopup? InstantiateInsufficientWinPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<InsufficientWinPopup>(playSound: true);

    public static ComingSoonPopup? InstantiateComingSoonPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<ComingSoonPopup>(playSound: true);
}
