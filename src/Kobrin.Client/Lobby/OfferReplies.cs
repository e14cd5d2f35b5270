using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The process-wide handlers of the offers' replies: the top banner's migration offer (kept for the picture
/// stickers, and opened by itself when the server asks), the sticker creatives, and a break of the pot.
/// </summary>
public sealed class OfferReplies
{
    public const string MigrationOffer = "MIGRATE_TO_RMG";

    private readonly KobrinApp app;

    /// <summary>Starts hearing the offers' replies, for the life of the app.</summary>
    public OfferReplies(KobrinApp app)
    {
        this.app = app;
        app.Network.Listen<BannerOfferResponse>(Constants.SERVER_Resp_BANNER_OFFER, OnBannerOfferResponse);
        app.Network.Listen<CreativeStickerResponse>(Constants.CREATIVES_RESPONSE, OnCreativeResponse);
        app.Network.Listen<BreakPotResponse>(Constants.BREAK_POT_RESPONSE, OnBreakPotResponse);
    }

    private OfferRow? Row => (app.Host.Scenes.Active as LobbyScene)?.offerRow;

    public void OnBannerOfferResponse(BannerOfferResponse response)
    {
        if (!string.IsNullOrEmpty(response.error?.code)) return;
        var offer = response.data?.offers?.FirstOrDefault(o => o?.type == MigrationOffer);
        if (offer is null) return;
        var data = app.Data;
        data.migrationBannerDetails = offer;
        if (app.Popups is not { } popups || popups.getPopupCount() > 0) return;
        var wanted = data.isBannerRequestFromCollect
            || (offer.details?.lock_status == UnlockProgression.Unlocked && offer.details.show_popup);
        if (wanted) popups.InstantiateMigrationPopup(offer.config?.redirect_url ?? "", offer.config?.image_url ?? "", offer.title ?? "");
    }

    public void OnCreativeResponse(CreativeStickerResponse response)
    {
        if (!string.IsNullOrEmpty(response.error?.code)) return;
        Row?.SetTemplateSegmentation(response.data?.creatives);
    }

    /// <summary>The sticker takes the server's count; the header its balance, after the pot's own flight when one flies.</summary>
    public void OnBreakPotResponse(BreakPotResponse response)
    {
        if (response.data is not { reward_type: 1 } data) return;
        Row?.ShowLeft(data.max_limit - data.limit_used);
        if (app.Popups?.getCurrentPopup() is not PotBreak) app.RestApi.GetUserDetails();
    }
}
