using Kobrin.Client.Presentation;

namespace Kobrin.Client.Wallet;

/// <summary>The wallet's popup templates and their opening operations, in the popup handler's one pattern.</summary>
public static class WalletPopups
{
    public static PopupTemplate[] Templates(CashWallet wallet) =>
    [
        PopupTemplate.Of(WalletData.TemplateName, () => new WalletData(wallet)),
        PopupTemplate.Of(LetsCompleteKYCPopup.TemplateName, () => new LetsCompleteKYCPopup(wallet.App)),
        PopupTemplate.Of(InsufficientWinPopup.TemplateName, () => new InsufficientWinPopup(wallet.App)),
        PopupTemplate.Of(ComingSoonPopup.TemplateName, () => new ComingSoonPopup(wallet.App)),
    ];

    public static WalletData? InstantiateWalletPopup(this PrefabsPopupHandler popups, decimal minWithdrawAmount, bool paymentStatus, string msg) =>
        popups.OpenPopup<WalletData>(playSound: true, p => p.SetMinWithdrawAmount(minWithdrawAmount, paymentStatus, msg));

    // The KYC steps follow in the next change; until then the button says so.
    public static ComingSoonPopup? InstantiateKYCValidationPopup(this PrefabsPopupHandler popups) => popups.InstantiateComingSoonPopup();

    public static LetsCompleteKYCPopup? InstantiateLetsCompletKYCPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<LetsCompleteKYCPopup>(playSound: true);

    public static InsufficientWinPopup? InstantiateInsufficientWinPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<InsufficientWinPopup>(playSound: true);

    public static ComingSoonPopup? InstantiateComingSoonPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<ComingSoonPopup>(playSound: true);
}
