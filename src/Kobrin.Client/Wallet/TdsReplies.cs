using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>The TDS replies heard for the life of the app: the figures open the details, the certificate list opens the list.</summary>
public sealed class TdsReplies
{
    private readonly KobrinApp app;

    /// <summary>Hears the replies and puts the TDS screens behind the wallet's TDS and certificate buttons.</summary>
    public TdsReplies(CashWallet wallet)
    {
        app = wallet.App;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. TdsPopups.Templates(app)];
        wallet.TdsDetails = () => Ask(app.RestApi.GetTDSInfo);
        wallet.TdsCertificates = () => Ask(app.RestApi.GetTDSCertificationData);
        wallet.CertificateInfo = () => app.Popups?.OpenPopup<TDSCertiInfoPopup>(playSound: true);
        app.Network.Listen<TDSInfoResponse>(Constants.TDS_INFO_RESPONSE, OnTDSInfoResponse);
        app.Network.Listen<TDSCertificateResponse>(Constants.TDS_CERTIFICATE_RESPONSE, OnTDSCertificateResponse);
    }

    private void Ask(Action request)
    {
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        request();
    }

    public void OnTDSInfoResponse(TDSInfoResponse response)
    {
        var popups = app.Popups;
        popups?.HideLoadingOnTop();
        popups?.InstantiateTDSDetailsPopup(response.data?.tds_liability ?? 0, response.data?.tds_paid);
    }

    public void OnTDSCertificateResponse(TDSCertificateResponse response)
    {
        var popups = app.Popups;
        popups?.HideLoadingOnTop();
        popups?.InstantiateTDSCertificatePopup(response.data);
    }
}
