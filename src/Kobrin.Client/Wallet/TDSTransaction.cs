/*
 * Lists one quarter's deductions page by page and downloads that quarter's certificate. The opener
 * calls OnResponse with the first page and SetInfo with the quarter; later pages come back through
 * OnResponse. Update watches the scroll position and calls MoreData near the end of the list, with
 * isScrollDone as the gate that stops repeated requests. The download runs from OnDownload through
 * the link reply in OnDownloadLink to the AfterDownload routine, while the downloading flag tells
 * OnErrorMessage whether an error should restore the button.
 */
using System.Numerics;
using Kobrin.Client.Platform;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>
/// One quarter's deductions, a page at a time as the list is scrolled to its end, and the download of the
/// quarter's certificate into the player's download folder.
/// </summary>
public sealed class TDSTransaction : PayoutCard
{
    public const string TemplateName = "PR_TDSTransaction";
    public const string SavedText = "Certificate saved to Downloads";
    /// <summary>
    /// Seconds after a page arrives during which scrolling cannot request another.
    /// </summary>
    public const double NextPageDelay = 2;
    private const float Height = 980, ListTop = BodyTop + 120, ListHeight = 560;

    public readonly Label textTDSAMount, textDuration, txtDownloadAvailableWarning, savedPath;
    public readonly ScrollView list;
    public readonly Node loadingMoreObj, downloadAvailableWarning, downloadMessagePanel;
    public readonly Button downloadButton;
    public readonly Label downloadLoading;
    /// <summary>
    /// The last page requested, not the last received: MoreData raises it before sending. It starts
    /// at 1 because the certificate popup has already requested the first page.
    /// </summary>
    public int pageID = 1;
    public int totalPages;
    /// <summary>
    /// True while paging is blocked: from the moment Update reacts to the end of the list until
    /// NextPageDelay has passed after a reply.
    /// </summary>
    public bool isScrollDone;
    public string financial_year = "", quarter = "";
    private readonly IDisposable replies;
    /// <summary>
    /// True from the tap on download until the file is saved, saving has failed or an error is
    /// reported.
    /// </summary>
    private bool downloading;

    public TDSTransaction(KobrinApp app) : base(app, TemplateName, "TDS Transactions", Height)
    {
        var tile = Place(new ImageNode("QuarterTile") { Color = Ui.Paper, CornerRadius = 18 }, BodyTop, 100);
        textDuration = tile.Add(Ui.Text("Duration", "", 24, Ui.Ink, TextAlign.Left).At(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(260, 40)));
        textTDSAMount = tile.Add(Ui.Text("Amount", "$0", 32, Ui.Link, TextAlign.Right).At(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(170, 44)));
        Line("ListHeading", "Deductions", ListTop, 20, Ui.Muted);
        list = Place(new ScrollView("TransactionList") { Spacing = 10 }, ListTop + 34, ListHeight);
        list.ClipsChildren = true;
        // A child of the scrolled content, so it moves with the rows. It is added before any row,
        // which is why MoreData has to move it to the end before showing it.
        loadingMoreObj = list.Content.Add(Ui.Text("LoadingMore", "Loading more\u2026", 20, Ui.Muted));
        loadingMoreObj.Size = new Vector2(0, 48);
        loadingMoreObj.Active = false;

        downloadButton = Place(Ui.Primary("DownloadButton", "DOWNLOAD CERTIFICATE"), Height - 106, 76);
        downloadButton.Label!.FontSize = 26;
        downloadLoading = Place(Ui.Text("DownloadLoading", "Downloading\u2026", 24, Ui.Muted), Height - 106, 76);
        downloadLoading.Active = false;
        // Lies over the same strip at the bottom as the download button, so SetInfo activates one
        // or the other.
        downloadAvailableWarning = Place(new ImageNode("DownloadWarning") { Color = new Color(255, 246, 222), CornerRadius = 18 }, Height - 116, 96);
        txtDownloadAvailableWarning = downloadAvailableWarning.Add(Ui.Text("Text", "", 20, Ui.Ink));
        txtDownloadAvailableWarning.FillParent = true;
        txtDownloadAvailableWarning.Wrap = true;
        downloadAvailableWarning.Active = false;
        downloadMessagePanel = Add(new ImageNode("DownloadMessagePanel") { Color = Ui.Green, CornerRadius = 24 }
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 240), new Vector2(440, 110)));
        downloadMessagePanel.Add(Ui.Text("Text", "\u2713  " + SavedText, 22, Color.White).At(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(420, 40)));
        savedPath = downloadMessagePanel.Add(Ui.Text("Path", "", 16, Color.White).At(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(420, 36)));
        downloadMessagePanel.Active = false;

        CloseButton.OnClick += () =>
        {
            App.Track("fb_tdstransaction_page_close");
            Close();
        };
        downloadButton.OnClick += OnDownload;
        replies = App.Network.Listen<TDSCertiDownloadURLResponse>(Constants.TDS_DOWNLOAD_CERTIFICATE_RESPONSE, OnDownloadLink);
        App.OnErrorMessage += OnErrorMessage;
        App.Track("fb_tdstransaction_page_load");
    }

    /// <summary>A page of deductions, added at the end; the next may be asked for once it has been on screen a moment.</summary>
    public void OnResponse(TDSTransactionResponse response)
    {
        // A reply without data keeps the page count already known and adds no rows.
        totalPages = response.data?.totalPages ?? totalPages;
        foreach (var content in response.data?.content ?? [])
            if (content is not null) list.Content.Add(new TDSTransactionData(content));
        loadingMoreObj.Active = false;
        // Also blocks paging right after opening, when the list may still rest at its end;
        // AllowNextPage lifts the block after the delay.
        isScrollDone = true;
        App.Host.Routines.Start(AllowNextPage(), owner: this);
    }

    private IEnumerator<Wait> AllowNextPage()
    {
        yield return Wait.Seconds(NextPageDelay);
        isScrollDone = false;
    }

    /// <summary>
    /// Sets the heading and the year and quarter that later page and download requests send, so it
    /// must run before either can start. It also decides whether the certificate can be downloaded
    /// or a warning text stands in the button's place.
    /// </summary>
    public void SetInfo(string financialYear, CertiContent content)
    {
        textTDSAMount.Text = "$" + Money.Shortest(content.tds_collected_amount);
        textDuration.Text = QuarterRange.Text(content.quarter);
        financial_year = financialYear;
        quarter = content.quarter ?? "";
        downloadButton.Active = content.is_certificate_available;
        downloadAvailableWarning.Active = !content.is_certificate_available;
        txtDownloadAvailableWarning.Text = content.is_certificate_available ? "" : content.certificate_available_message ?? "";
    }

    public override void Update(double dt)
    {
        // Y falls towards 0 as the list nears its end, so 0.05 triggers slightly before it. The
        // flag is set before MoreData runs, otherwise the next frame would send the same request
        // again.
        if (isScrollDone || list.NormalizedPosition.Y > 0.05f) return;
        isScrollDone = true;
        App.Log.LogMessage("scrolling..................");
        MoreData();
    }

    private void MoreData()
    {
        // With three pages, pageID goes from 1 to 2 to 3 and then stops here. No reply follows
        // that would clear isScrollDone, so the check in Update stays closed as well.
        if (pageID >= totalPages) return;
        // Moves the label below the rows added since it was last shown: with ten rows and the
        // label there are eleven children, and the last index is 10.
        loadingMoreObj.SiblingIndex = list.Content.ChildCount - 1;
        loadingMoreObj.Active = true;
        pageID++;
        App.RestApi.GetTDSTransaction(pageID, Constants.TDSPaginationLimit, financial_year, quarter);
    }

    /// <summary>
    /// Swaps the button for the progress text, which prevents a second tap while the request runs,
    /// then asks for a link. The file itself is fetched once OnDownloadLink receives that link.
    /// </summary>
    private void OnDownload()
    {
        downloadButton.Active = false;
        downloadLoading.Active = true;
        downloading = true;
        App.RestApi.PostTDSCertiDownloadRequest(financial_year, quarter);
        App.Track("fb_tdstransaction_certdownload_clk");
    }

    private void OnDownloadLink(TDSCertiDownloadURLResponse response)
    {
        var saving = new FileDownload(App.Http, App.Log).SaveAsync(response.data?.url, App.DownloadFolder);
        App.Host.Routines.Start(AfterDownload(saving), owner: this);
    }

    private IEnumerator<Wait> AfterDownload(Task<string?> saving)
    {
        // Waits frame by frame for the task, so reading Result afterwards does not block the game
        // loop.
        yield return Wait.For(saving);
        var saved = saving.Result;
        DownloadEnded();
        App.Log.LogMessage("IsSuccess : " + (saved is not null));
        // Null means no file was saved. The button is already back through DownloadEnded, and no
        // success message is shown.
        if (saved is null) yield break;
        App.Track("fb_tdstransaction_certdownload_succ");
        savedPath.Text = saved;
        downloadMessagePanel.Scale = Vector2.Zero;
        downloadMessagePanel.Active = true;
        App.Host.Tweens.Scale(downloadMessagePanel, 1, 0.5, Ease.SineOut);
        // Counted from the start of the half-second growth, so the message stands at full size for
        // about 2 seconds. The wait after the shrink lets that animation finish before the panel
        // is hidden.
        yield return Wait.Seconds(2.5);
        App.Host.Tweens.Scale(downloadMessagePanel, 0, 0.5, Ease.SineIn);
        yield return Wait.Seconds(0.5);
        downloadMessagePanel.Active = false;
    }

    // A refused link request answers as an error, not as the link: the button comes back for another try.
    private void OnErrorMessage(string errorCode, string errorMsg)
    {
        // Without this check, an error unrelated to a download would activate the button even for
        // a quarter that shows the warning instead.
        if (downloading) DownloadEnded();
    }

    private void DownloadEnded()
    {
        downloading = false;
        downloadButton.Active = true;
        downloadLoading.Active = false;
    }

    /// <summary>
    /// Removes both subscriptions made in the constructor; the app and the network outlive the
    /// popup and would keep calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        App.OnErrorMessage -= OnErrorMessage;
        replies.Dispose();
    }
}
