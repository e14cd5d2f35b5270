using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The row of offer stickers above the cards: the gems-factory sticker while the gems tier runs, the pot with
/// its breaks left (or the games that unlock it), and picture stickers from the server's creatives, which lead to
/// the migration offer. The pot and the gems factory follow every lobby response; picture stickers stay.
/// </summary>
public sealed class OfferRow : Node
{
    public const string PotBanner = "BREAK";
    public const string PotName = "pot";
    public const string PictureStickerPrefix = "sticker_";
    public const string StickerCategory = "STICKER";
    public const string StickerLocation = "LOBBY_TOP_BANNER";
    public const string LeftSuffix = " Left";
    private const float Spacing = 14;
    private const float Margin = 20;

    public readonly OfferCardData gemsFactorySticker;
    /// <summary>How to play: always in the row, after the gems factory.</summary>
    public readonly OfferCardData howToPlaySticker;
    public OfferCardData? pot;
    private readonly KobrinApp app;
    private readonly List<OfferCardData> pictureStickers = [];
    private OfferDetails? potDetails;

    public OfferRow(KobrinApp app) : base("OfferRow")
    {
        this.app = app;
        Size = new Vector2(LobbyTheme.ScreenWidth, LobbyTheme.OfferRowHeight);
        gemsFactorySticker = Add(new OfferCardData("GemsFactory", LobbyTheme.FreeRollColor));
        // The gift's bow stands above its box.
        gemsFactorySticker.SetDrawnIcon(new GiftBoxIcon(), inset: 8);
        gemsFactorySticker.txtNumberLeft.Text = "Gems Factory";
        gemsFactorySticker.Active = false;
        howToPlaySticker = Add(new OfferCardData("HowToPlay", LobbyTheme.HeaderBar));
        howToPlaySticker.SetDrawnIcon(LobbyUi.Text("Mark", 34, Color.White, Vector2.Zero, Vector2.Zero, "?", TextAlign.Center));
        howToPlaySticker.txtNumberLeft.Text = "How to play";
        Arrange();
    }

    public IReadOnlyList<OfferCardData> PictureStickers => pictureStickers;

    public void ShowGemsFactory(bool shown)
    {
        gemsFactorySticker.Active = shown;
        Arrange();
    }

    /// <summary>The pot sticker from the lobby's banners: made once and reused, hidden while no pot banner comes.</summary>
    public void SetOfferData(List<Banner>? banners)
    {
        var data = app.Data;
        var first = banners?.FirstOrDefault();
        if (first?.banner_name?.Contains(PotBanner, StringComparison.Ordinal) == true)
            data.potBreakRewardAmout = first.details?.reward_amount ?? 0;
        var potBanner = banners?.FirstOrDefault(b => b?.banner_name is { } name
            && name.Contains(PotBanner, StringComparison.Ordinal) && !name.Contains(UnlockProgression.ReferBanner, StringComparison.Ordinal));
        if (potBanner is null)
        {
            potDetails = null;
            if (pot is not null) pot.Active = false;
            Arrange();
            return;
        }
        var details = potDetails = potBanner.details ?? new OfferDetails();
        pot ??= MakePot();
        pot.Active = true;
        pot.title = potBanner.banner_name ?? "";
        var unlocked = details.lock_status == UnlockProgression.Unlocked;
        ShowLeft(details.max_limit - details.limit_used);
        pot.lockedRule.Active = !unlocked;
        pot.numberLeftImage.Active = unlocked;
        var needed = details.unlock_rule?.condition?.min_game_play_needed ?? 0;
        pot.txtGamesPlayed.Text = "Play " + needed.ToString(CultureInfo.InvariantCulture);
        Arrange();
    }

    /// <summary>
    /// Uses left: the server's count, on the sticker and for the entry checks, which offer the pot to a player
    /// short of gems only while it can be broken (a locked pot counts none).
    /// </summary>
    public void ShowLeft(int left)
    {
        left = Math.Max(0, left);
        app.Data.PotLeftCount = potDetails?.lock_status == UnlockProgression.Unlocked ? left : 0;
        if (pot is not null) pot.txtNumberLeft.Text = left.ToString(CultureInfo.InvariantCulture) + LeftSuffix;
    }

    /// <summary>A picture sticker for each lobby sticker creative, once each; their pictures come through the cache.</summary>
    public void SetTemplateSegmentation(IEnumerable<CreativeDetail?>? creatives)
    {
        var stickers = (creatives ?? []).OfType<CreativeDetail>()
            .Where(c => c.category == StickerCategory && c.location?.Contains(StickerLocation) == true)
            .DistinctBy(c => c.config?.image_url ?? "")
            .ToList();
        for (var i = 0; i < stickers.Count; i++)
        {
            var name = PictureStickerPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (Find(name) is not null) continue;
            var creative = stickers[i];
            var sticker = Add(new OfferCardData(name, LobbyTheme.Pill));
            sticker.numberLeftImage.Active = false;
            sticker.OnClick += () => OnPictureStickerClick(creative);
            pictureStickers.Add(sticker);
            var folder = "Sticker_" + i.ToString(CultureInfo.InvariantCulture);
            app.ImageCache.Show(creative.config?.image_url, folder, texture => OnPicture(sticker, texture), this);
        }
        Arrange();
    }

    /// <summary>The pot sticker tapped: the pot while breaks are left, the empty-pot notice once they are gone.</summary>
    public void PotBreak(string leftText, int rewardAmount)
    {
        var left = int.TryParse(leftText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        app.Track("fb_dailyrewards_tappot_clk");
        var popups = app.Popups;
        if (popups is null) return;
        if (left <= 0)
        {
            popups.InstantiatePotEmptyPopup();
            return;
        }
        if (!app.Data.isClickEnableAtLobby) return;
        app.Data.isClickEnableAtLobby = false;
        popups.InstantiatePotBreakPrefabs(rewardAmount);
        app.Track("fb_lobby_breakthepot_sticker_clk");
    }

    private OfferCardData MakePot()
    {
        var sticker = Add(new OfferCardData(PotName, LobbyTheme.SuperBigCashColor));
        sticker.SetDrawnIcon(new PotIcon());
        sticker.OnClick += OnPotClick;
        return sticker;
    }

    private void OnPotClick()
    {
        if (potDetails is not { } details || pot is null || !pot.title.Contains(PotBanner, StringComparison.Ordinal)) return;
        if (details.lock_status == UnlockProgression.Unlocked)
            PotBreak(app.Data.PotLeftCount.ToString(CultureInfo.InvariantCulture), details.reward_amount);
        else if (app.Data.isClickEnableAtLobby)
            app.Popups?.InstantiatePotLockedPopup(details.unlock_rule?.condition?.min_game_play_needed ?? 0);
    }

    private void OnPicture(OfferCardData sticker, string? texture)
    {
        if (sticker.IsDestroyed) return;
        if (texture is null)
        {
            sticker.SetDrawnIcon(new GiftBoxIcon(), inset: 8);
            return;
        }
        var handle = app.Host.Renderer.GetTexture(texture);
        sticker.ShowPicture(texture, new Vector2(handle.Width, handle.Height));
    }

    /// <summary>The migration offer the top banner stored; before one came, the creative's own link and picture.</summary>
    private void OnPictureStickerClick(CreativeDetail creative)
    {
        if (!app.Data.isClickEnableAtLobby) return;
        var offer = app.Data.migrationBannerDetails;
        var config = offer?.config ?? creative.config;
        app.Popups?.InstantiateMigrationPopup(config?.redirect_url ?? "", config?.image_url ?? "", offer?.title ?? "");
    }

    private void Arrange()
    {
        var x = Margin;
        foreach (var child in Children)
        {
            if (!child.Active) continue;
            child.Position = new Vector2(x, (Size.Y - OfferCardData.Side) / 2);
            x += child.Size.X + Spacing;
        }
    }
}
