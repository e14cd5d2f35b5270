/*
 * Shows a migration offer whose picture may arrive late or not at all. SetData starts two paths at
 * once: the image cache, which answers through OnPicture, and a timer that falls back to the
 * default picture. Both end in ShowMain, which swaps the loading text for the main panel. The
 * active state of mainPanel records that one path has already finished.
 */
using System.Numerics;
using Kobrin.Client.Platform;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The migration offer: its picture (from the cache, or downloaded into it; the default after 5 seconds without
/// one) and a download link, opened only when it is an absolute http or https address.
/// </summary>
public sealed class MigrationPopup : LobbyPopup
{
    public const string TemplateName = "PR_Popup_Migration";
    public const string FolderName = "Migration";
    public const double PictureTimeout = 5;
    private static readonly Vector2 PictureBox = new(432, 243);

    public readonly Label loadingText;
    public readonly Node mainPanel;
    public readonly ImageNode picture;
    public readonly Node defaultPicture;
    public readonly Button downloadButton, crossButton;
    public string link = "";
    private bool fromCollect;

    public MigrationPopup(KobrinApp app) : base(app, TemplateName, 470, "Play For Real Cash", LobbyTheme.BigCashColor)
    {
        crossButton = CrossButton();
        crossButton.OnClick += OnCross;
        loadingText = BodyText("Loading", 200, "Loading…", 22, LobbyTheme.SoftInk);
        // Sits at the panel's origin with the panel's size, so its children use the same
        // coordinates as the panel itself.
        mainPanel = panel.Add(new Node("Main") { Size = panel.Size });
        picture = mainPanel.Add(new ImageNode("Picture") { Position = new((PanelWidth - PictureBox.X) / 2, 84), Size = PictureBox, RaycastTarget = false });
        defaultPicture = mainPanel.Add(new RoundedPanel("DefaultPicture", LobbyTheme.HeaderBar) { Position = picture.Position, Size = PictureBox });
        defaultPicture.Add(new GiftBoxIcon { Position = new(PictureBox.X / 2 - 50, 40), Size = new(100, 100) });
        defaultPicture.Add(LobbyUi.Text("Caption", 26, LobbyTheme.Gold, new(0, 160), new(PictureBox.X, 50), "Win real cash", TextAlign.Center));
        downloadButton = mainPanel.Add(LobbyUi.CaptionButton("DownloadNow", new((PanelWidth - 300) / 2, panel.Size.Y - 88), new(300, 64),
            LobbyTheme.PlayButton, "Download Now", 26));
        downloadButton.OnClick += OnDownload;
        mainPanel.Active = false;
    }

    public bool IsPictureShown => mainPanel.Active && picture.Active && picture.Texture is not null;

    public void SetData(string redirectUrl, string imageUrl, string name)
    {
        link = redirectUrl;
        // Copied once, so the load, click and close events of this popup all report the same
        // source even if the shared flag changes meanwhile.
        fromCollect = app.Data.isBannerRequestFromCollect;
        if (name.Length > 0) title.Text = name;
        app.Sound.Play("Offer");
        app.Track(fromCollect ? "fb_gamehistory_collect_mig_popup_load" : "fb_lobby_migration_popup_load");
        app.ImageCache.Show(imageUrl, FolderName, OnPicture, this);
        app.Host.Routines.Start(DefaultAfterTimeout(), this);
    }

    /// <summary>
    /// A null texture means no picture, and the default is shown at once without waiting for the
    /// timer. A picture that comes after the timeout still replaces the default.
    /// </summary>
    private void OnPicture(string? texture)
    {
        if (texture is null)
        {
            ShowMain(withPicture: false);
            return;
        }
        var natural = app.Host.Renderer.GetTexture(texture);
        // The smaller ratio keeps the whole picture inside the box without stretching. A 1000 x
        // 1000 picture gets min(0.432, 0.243) = 0.243, so it becomes 243 x 243 and is placed at x
        // = 118.5, y = 84.
        var scale = natural.Width > 0 && natural.Height > 0 ? MathF.Min(PictureBox.X / natural.Width, PictureBox.Y / natural.Height) : 1;
        var size = natural.Width > 0 ? new Vector2(natural.Width, natural.Height) * scale : PictureBox;
        picture.Texture = texture;
        picture.Size = size;
        picture.Position = new Vector2((PanelWidth - size.X) / 2, 84 + (PictureBox.Y - size.Y) / 2);
        ShowMain(withPicture: true);
    }

    private IEnumerator<Wait> DefaultAfterTimeout()
    {
        yield return Wait.Seconds(PictureTimeout);
        // Does nothing once the panel is up, so the timer cannot cover a picture that came in
        // time.
        if (!mainPanel.Active) ShowMain(withPicture: false);
    }

    private void ShowMain(bool withPicture)
    {
        loadingText.Active = false;
        mainPanel.Active = true;
        picture.Active = withPicture;
        defaultPicture.Active = !withPicture;
    }

    private void OnDownload()
    {
        app.Track(fromCollect ? "fb_gamehistory_collect_mig_popup_clk" : "fb_lobby_migration_popup_clk");
        app.Track("fb_Download_now");
        // A refused link is logged and leaves the popup open; both click events have been tracked
        // by then.
        if (!WebUrl.TryParse(link, out _))
        {
            app.Log.LogWarning("migration link refused: " + link);
            return;
        }
        app.Options.UrlOpener.Open(link);
        Close();
    }

    private void OnCross()
    {
        app.Track(fromCollect ? "fb_gamehistory_collect_mig_popup_cls_clk" : "fb_lobby_migration_popup_crossclose_clk");
        Close();
    }

    /// <summary>
    /// OfferReplies opens this popup for any migration offer while the flag is set, whatever the
    /// offer's lock status, so the flag is cleared when the popup goes away.
    /// </summary>
    protected override void OnDestroy() => app.Data.isBannerRequestFromCollect = false;
}
