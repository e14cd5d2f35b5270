/*
 * Registers the TDS popups with the popup system and offers typed methods to open them with their
 * data. TdsReplies adds the templates to the app's list, which has to happen before any of these
 * popups is opened. The extension methods then open a popup and pass its data in through a
 * callback.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>The TDS screens' popup templates and their opening operations, in the popup handler's one pattern.</summary>
public static class TdsPopups
{
    /// <summary>
    /// Each entry pairs a name with a factory, so a popup is constructed, and its load event sent,
    /// only when the factory runs.
    /// </summary>
    public static PopupTemplate[] Templates(KobrinApp app) =>
    [
        PopupTemplate.Of(TDSDetails.TemplateName, () => new TDSDetails(app)),
        PopupTemplate.Of(TDSLiabilityInfoPopup.TemplateName, () => new TDSLiabilityInfoPopup(app)),
        PopupTemplate.Of(TDSPaidInfoPopup.TemplateName, () => new TDSPaidInfoPopup(app)),
        PopupTemplate.Of(TDSCertiInfoPopup.TemplateName, () => new TDSCertiInfoPopup(app)),
        PopupTemplate.Of(TDSCertificate.TemplateName, () => new TDSCertificate(app)),
        PopupTemplate.Of(TDSTransaction.TemplateName, () => new TDSTransaction(app)),
    ];

    public static TDSDetails? InstantiateTDSDetailsPopup(this PrefabsPopupHandler popups, decimal liability, string? paid) =>
        popups.OpenPopup<TDSDetails>(playSound: true, p => p.SetTDSInfo(liability, paid));

    public static TDSCertificate? InstantiateTDSCertificatePopup(this PrefabsPopupHandler popups, List<FinancialYearData>? years) =>
        popups.OpenPopup<TDSCertificate>(playSound: true, p => p.SetContentData(years));

    /// <summary>An open transactions popup takes the page; otherwise the loading popup gives way to a new one for the quarter.</summary>
    public static TDSTransaction? InstantiateTDSTransactionPopup(this PrefabsPopupHandler popups, TDSTransactionResponse response, string financialYear, CertiContent content)
    {
        // Reached for later pages, whose requests show a label in the list and no loading screen,
        // so nothing is hidden here. The year and quarter are not applied again.
        if (popups.checkPopupExistInStack(TDSTransaction.TemplateName) is TDSTransaction open)
        {
            open.OnResponse(response);
            return open;
        }
        popups.HideLoadingOnTop();
        return popups.OpenPopup<TDSTransaction>(playSound: true, p =>
        {
            p.OnResponse(response);
            p.SetInfo(financialYear, content);
        });
    }
}
