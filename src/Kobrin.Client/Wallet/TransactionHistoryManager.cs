/*
 * Keeps one list of rows in step with the chosen tab, filter and page. OnShown feeds the first
 * page to OnHistoryResponse, which adds the rows of later pages as well. Scrolling goes through
 * OnViewMoreClick to add a page, while tab and filter changes go through GetMoreData, which
 * empties the list first; both end in RequestPage, which reads pageID, selectedTab and Filter, so
 * these must be set before it runs. isScrollDone keeps scrolling from asking again while a page is
 * awaited and for a short pause after it.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;
using static Kobrin.Client.Session.GameData;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The player's cash and gem movements, newest first, a page at a time: two tabs, a filter menu the server
/// applies, and a detail popup per row. Pages are appended as the list is scrolled to its end; a tab or filter
/// change starts again from page 1.
/// </summary>
public sealed class TransactionHistoryManager : WalletSheet
{
    public const string TemplateName = "PR_TransactionHistory_Screen";
    public const string ViewMoreName = "PR_ViewMore_Button";
    public const int PageSize = 10;
    /// <summary>
    /// ScrollPause is counted from the arrival of a page, not from the scroll that asked for it.
    /// MenuCloseDelay is counted from the last tap on a filter item.
    /// </summary>
    public static readonly TimeSpan ScrollPause = TimeSpan.FromSeconds(2), MenuCloseDelay = TimeSpan.FromSeconds(0.2);
    /// <summary>
    /// The 48-high filter buttons start 14 below the tabs and so end at 62; the list starts at 76,
    /// which leaves 14 between them.
    /// </summary>
    private const float TabTop = HeaderHeight, TabHeight = 84, ListTop = TabTop + TabHeight + 76;

    public readonly Button cashTab, gemTab, filterButton, filterClearButton;
    public readonly Node cashHighlight, gemHighlight, tabSlider, filterMenu, mainPanel, emptyPanel, loadingMore;
    public readonly Label emptyMessage, filterClearText;
    public readonly ScrollView list;
    public readonly Button[] filterItems;
    public readonly Node[] filterMarks;

    public string selectedTab = HistoryFilters.Cash;
    /// <summary>
    /// The page last asked for, counted from 1. It moves on when the request is sent, not when the
    /// answer comes.
    /// </summary>
    public int pageID = 1;
    /// <summary>
    /// Taken from the latest response. A response without data sets it to 0, which stops further
    /// paging because pageID is at least 1.
    /// </summary>
    public int totalPages;
    /// <summary>
    /// While true, OnScrolled ignores the list. It is set before a request and cleared by
    /// ClearScrollDone.
    /// </summary>
    public bool isScrollDone;
    /// <summary>
    /// The filter the rows were last requested with. CloseFilterMenu compares Filter with it to
    /// decide whether a reload is needed.
    /// </summary>
    public FilterationItem oldFilterationItem;

    /// <summary>The entries of the page being added.</summary>
    public readonly List<HistoryList> historyDataListCash = [];

    /// <summary>
    /// Handles of the two running delays, kept so that a newer one can stop the older and start its
    /// time afresh.
    /// </summary>
    private Routine? scrollPause, menuClose;

    public TransactionHistoryManager(KobrinApp app) : base(app, TemplateName, "Transaction History")
    {
        var tabs = Page.Add(new ImageNode("Tabs") { Color = Color.White }.At(Vector2.Zero, new Vector2(0, TabTop), new Vector2(Width, TabHeight)));
        (cashTab, cashHighlight) = Tab(tabs, "CashTab", "Cash", 0);
        (gemTab, gemHighlight) = Tab(tabs, "GemTab", "Gems", 1);
        tabSlider = tabs.Add(new ImageNode("TabSlider") { Color = Ui.Violet, CornerRadius = 3 }.At(new Vector2(0, 1), Vector2.Zero, new Vector2(Width / 2, 6)));

        filterButton = Page.Add(new Button("FilterButton", "Filter \u25BC") { Color = Color.White, CornerRadius = 24 }
            .At(new Vector2(1, 0), new Vector2(-20, TabTop + TabHeight + 14), new Vector2(150, 48)));
        filterButton.Label!.FontSize = 22;
        filterButton.Label.Color = Ui.Violet;
        filterClearButton = Page.Add(new Button("FilterClearButton") { Color = Ui.Violet, CornerRadius = 24 }
            .At(Vector2.Zero, new Vector2(20, TabTop + TabHeight + 14), new Vector2(220, 48)));
        filterClearText = filterClearButton.Add(Ui.Text("Text", "", 20, Color.White).At(Vector2.Zero, Vector2.Zero, new Vector2(220, 48)));
        filterClearButton.Active = false;

        list = Page.Add(new ScrollView("List") { Spacing = 14, Padding = 20 }
            .At(Vector2.Zero, new Vector2(0, ListTop), new Vector2(Width, 1170 - ListTop)));
        // The same node as list, so hiding mainPanel hides the rows and the loading line with it.
        mainPanel = list;
        // Lives among the rows as the last child of the content. Rows picks children by type and
        // so leaves it out, and new rows are inserted at its index.
        loadingMore = list.Content.Add(Ui.Text(ViewMoreName, "Loading\u2026", 22, Ui.Muted));
        loadingMore.Size = new Vector2(0, 60);
        loadingMore.Active = false;
        emptyPanel = Page.Add(new Node("EmptyPanel").At(new Vector2(0.5f, 0), new Vector2(0, ListTop + 120), new Vector2(Width - 80, 240)));
        emptyPanel.Add(Ui.Text("EmptyIcon", Constants.RuppesIcon, 72, Ui.Line).At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(120, 100)));
        emptyMessage = emptyPanel.Add(Ui.Text("EmptyMessage", "", 24, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(Width - 80, 100)));
        emptyPanel.Active = false;

        // Items are 60 apart and 56 high, starting at 12. With three items the panel is 204 high
        // and the last item spans 132 to 188.
        var menuHeight = 24 + HistoryFilters.MenuItems.Count * 60;
        // A hairline edge keeps the white menu apart from the white rows under it.
        filterMenu = Add(new ImageNode("FilterMenu") { Color = Ui.Line, CornerRadius = 22 }
            .At(new Vector2(1, 0), new Vector2(-18, TabTop + TabHeight + 68), new Vector2(244, menuHeight + 4)));
        var menuPanel = filterMenu.Add(new ImageNode("Panel") { Color = Color.White, CornerRadius = 20 }
            .At(Vector2.Zero, new Vector2(2, 2), new Vector2(240, menuHeight)));
        filterItems = new Button[HistoryFilters.MenuItems.Count];
        filterMarks = new Node[HistoryFilters.MenuItems.Count];
        for (var i = 0; i < filterItems.Length; i++)
        {
            var item = HistoryFilters.MenuItems[i];
            var button = menuPanel.Add(new Button("Filter_" + item, HistoryFilters.Caption(item)) { Color = Color.White, CornerRadius = 12 }
                .At(Vector2.Zero, new Vector2(12, 12 + i * 60), new Vector2(216, 56)));
            button.Label!.FontSize = 22;
            button.Label.Color = Ui.Ink;
            button.Label.Align = TextAlign.Left;
            button.Label.Position = new Vector2(52, 0);
            filterMarks[i] = button.Add(Ui.Text("Mark", "\u2713", 26, Ui.Green).At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(32, 32)));
            filterMarks[i].Active = false;
            var value = item;
            button.OnClick += () => OnFilterItem(value);
            filterItems[i] = button;
        }
        filterMenu.Active = false;

        cashTab.OnClick += OnCashTab;
        gemTab.OnClick += OnGemTab;
        filterButton.OnClick += OnFilterButton;
        // Both buttons share one handler, which decides by what is showing at the time and not by
        // which button was tapped.
        filterClearButton.OnClick += OnFilterButton;
        list.OnScroll += _ => OnScrolled();
        BackButton.OnClick += () =>
        {
            App.Track("fb_transhistory_page_close");
            Close();
        };
    }

    /// <summary>
    /// Held in the session data, which outlives this screen; OnShown and OnDestroy therefore both
    /// reset it, or the next opening would start with a stale filter.
    /// </summary>
    public FilterationItem Filter
    {
        get => App.Data.filterationItem;
        private set => App.Data.filterationItem = value;
    }

    /// <summary>The rows on the list, in order.</summary>
    public IEnumerable<TransactionHistoryData> Rows => list.Content.Children.OfType<TransactionHistoryData>();

    /// <summary>The screen opens on the cash tab with the first page in hand.</summary>
    public void OnShown(TransactionHistroyResponse firstPage)
    {
        // Must come before OnHistoryResponse, whose empty message names the current filter.
        Filter = FilterationItem.None;
        App.Network.OnReConnectedAction += OnReconnected;
        OnHistoryResponse(firstPage);
        App.Track("fb_transhistory_page_load");
        isScrollDone = false;
    }

    /// <summary>
    /// Gives lobby clicks back and undoes the subscription made in OnShown; without that the
    /// network object would go on calling a destroyed screen.
    /// </summary>
    protected override void OnDestroy()
    {
        Filter = FilterationItem.None;
        App.Data.isClickEnableAtLobby = true;
        App.Network.OnReConnectedAction -= OnReconnected;
        base.OnDestroy();
    }

    private void OnReconnected()
    {
        App.Data.isClickEnableAtLobby = true;
        Close();
    }

    /// <summary>
    /// Sorts a page into the selected tab, then either shows the empty message or appends rows.
    /// Missing data or content counts as an empty page.
    /// </summary>
    public void OnHistoryResponse(TransactionHistroyResponse response)
    {
        var content = response.data?.content ?? [];
        totalPages = response.data?.totalPages ?? 0;
        App.Log.LogMessage("transaction history " + content.Count);
        foreach (var entry in content)
        {
            // A wallet entry with currency type "1" belongs to the gem tab and one with another
            // type to the cash tab. An entry with only a payout shows under cash, and one with
            // neither is dropped.
            var taken = entry.wallet is { } wallet ? (wallet.currency_type == "1") == (selectedTab == HistoryFilters.Gem) : entry.payout is not null && selectedTab == HistoryFilters.Cash;
            // Skips an entry equal to one already taken from this page; rows added by earlier
            // pages are not compared.
            if (taken && !historyDataListCash.Contains(entry)) historyDataListCash.Add(entry);
        }
        var hasRows = Rows.Any();
        if (historyDataListCash.Count == 0 && !hasRows)
        {
            // A later page with nothing for this tab leaves the rows already shown; only a list with none is empty.
            mainPanel.Active = false;
            emptyPanel.Active = true;
            emptyMessage.Text = Filter != FilterationItem.None
                ? " No transactions have been made in the " + Filter + " Filter yet."
                : selectedTab == HistoryFilters.Cash ? "No Cash transactions have been made yet." : "No Gems transactions have been made yet.";
        }
        else
        {
            mainPanel.Active = true;
            emptyPanel.Active = false;
            foreach (var entry in historyDataListCash)
            {
                // Each insertion pushes the loading line down by one, so its index is read afresh
                // for each entry and the page keeps the order it came in.
                var row = list.Content.Insert(loadingMore.SiblingIndex, new TransactionHistoryData());
                row.SetHistoryData(entry);
                row.RewardButton.OnClick += () => OnRewardClick(row);
                row.PayoutButton.OnClick += () => OnPayoutClick(row);
            }
        }
        // Emptied once the rows exist, or the next response would add these entries a second time.
        historyDataListCash.Clear();
        loadingMore.Active = false;
        // Restarts the pause, so scrolling can ask again only two seconds after the latest page.
        scrollPause?.Stop();
        scrollPause = App.Host.Routines.Start(ClearScrollDone(), this);
    }

    private IEnumerator<Wait> ClearScrollDone()
    {
        yield return Wait.Seconds(ScrollPause.TotalSeconds);
        isScrollDone = false;
    }

    private void OnScrolled()
    {
        // The vertical position falls towards 0 at the end of the list: 0.3 is ignored, while 0.05
        // or less asks for the next page.
        if (list.NormalizedPosition.Y > 0.05f || isScrollDone) return;
        // Set before the request, so further scroll events near the end do not ask for the same
        // stretch again.
        isScrollDone = true;
        OnViewMoreClick();
    }

    /// <summary>The next page, unless the last one is shown; the list is not asked again until it is reloaded.</summary>
    public void OnViewMoreClick()
    {
        // With three pages in all, page 2 leads to a request for page 3, and at page 3 nothing
        // more is sent.
        if (pageID >= totalPages) return;
        historyDataListCash.Clear();
        loadingMore.SiblingIndex = list.Content.ChildCount - 1;
        loadingMore.Active = true;
        // Raised before RequestPage, which sends the current value.
        pageID++;
        RequestPage();
    }

    private void GetMoreData()
    {
        // Closes the scroll gate first, so a scroll event raised by resetting the offset or
        // removing rows cannot ask for another page.
        isScrollDone = true;
        list.ScrollOffset = Vector2.Zero;
        historyDataListCash.Clear();
        // Rows is evaluated lazily over the content's children, so a copy is walked while they are
        // being destroyed.
        foreach (var row in Rows.ToList()) row.Destroy();
        pageID = 1;
        loadingMore.Active = true;
        emptyPanel.Active = false;
        mainPanel.Active = true;
        RequestPage();
    }

    /// <summary>
    /// Tracks an event only where the tab and filter have a name for it, then asks for the page. No
    /// result is read here; pages come in through OnHistoryResponse.
    /// </summary>
    private void RequestPage()
    {
        if (HistoryFilters.EventName(selectedTab, Filter) is { } name) App.Track(name);
        App.RestApi.GetPayoutTransactionHistory(pageID, PageSize, HistoryFilters.Options(selectedTab, Filter));
    }

    private void OnCashTab()
    {
        for (var i = 0; i < filterItems.Length; i++) filterItems[i].Active = true;
        SwitchTab(HistoryFilters.Cash, "fb_transhistory_cashtab_clk");
    }

    private void OnGemTab()
    {
        // Items from GemMenuItems onwards are hidden for gems, so the menu order must keep those
        // offered on both tabs first. OnCashTab shows them all again.
        for (var i = HistoryFilters.GemMenuItems; i < filterItems.Length; i++) filterItems[i].Active = false;
        SwitchTab(HistoryFilters.Gem, "fb_transhistory_gemstab_clk");
    }

    /// <summary>
    /// Runs in full even when the tab is already selected, so tapping it again clears the filter
    /// and reloads page 1.
    /// </summary>
    private void SwitchTab(string tab, string eventName)
    {
        foreach (var mark in filterMarks) mark.Active = false;
        selectedTab = tab;
        var cash = tab == HistoryFilters.Cash;
        cashHighlight.Active = cash;
        gemHighlight.Active = !cash;
        filterClearButton.Active = false;
        Filter = FilterationItem.None;
        // Kept equal to Filter, so closing the menu afterwards sees no change and does not load
        // the same page twice.
        oldFilterationItem = FilterationItem.None;
        GetMoreData();
        App.Host.Tweens.Move(tabSlider, new Vector2(cash ? 0 : Width / 2, 0), 0.2);
        App.Track(eventName);
    }

    private string TabWord => selectedTab == HistoryFilters.Cash ? "cash" : "gems";

    /// <summary>
    /// An open menu is closed and its choice applied; otherwise a filter in force is cleared and
    /// the list reloaded; only with neither does the menu open. To change a filter the player thus
    /// clears it first.
    /// </summary>
    private void OnFilterButton()
    {
        if (filterMenu.Active)
        {
            CloseFilterMenu();
            return;
        }
        if (filterClearButton.Active)
        {
            Filter = FilterationItem.None;
            oldFilterationItem = Filter;
            foreach (var mark in filterMarks) mark.Active = false;
            filterClearButton.Active = false;
            GetMoreData();
            App.Track("fb_transhistory_" + TabWord + "filter_reset_clk");
            return;
        }
        App.Sound.Play("PopupOpen");
        filterMenu.Active = true;
        App.Track("fb_transhistory_" + TabWord + "filter_clk");
    }

    /// <summary>Choosing an item toggles it alone; the menu closes a moment later so the mark is seen.</summary>
    public void OnFilterItem(FilterationItem item)
    {
        var index = HistoryFilters.MenuIndex(item);
        // Read before the marks are wiped, since it is the item's own mark that tells whether this
        // tap selects or deselects it.
        var on = !filterMarks[index].Active;
        foreach (var mark in filterMarks) mark.Active = false;
        filterMarks[index].Active = on;
        // Only records the choice; the reload waits for CloseFilterMenu. Selecting an item and
        // deselecting it before the menu closes leads to no request.
        Filter = on ? item : FilterationItem.None;
        menuClose?.Stop();
        menuClose = App.Host.Routines.Start(CloseMenuSoon(), this);
    }

    private IEnumerator<Wait> CloseMenuSoon()
    {
        yield return Wait.Seconds(MenuCloseDelay.TotalSeconds);
        CloseFilterMenu();
    }

    public void CloseFilterMenu()
    {
        filterMenu.Active = false;
        // The comparison must precede the assignment below it. A second call without a new choice
        // finds the two equal and reloads nothing.
        if (Filter != oldFilterationItem) GetMoreData();
        oldFilterationItem = Filter;
        filterClearButton.Active = Filter != FilterationItem.None;
        filterClearText.Text = "\u2715  " + HistoryFilters.Caption(Filter);
        App.Track("fb_transhistory_" + TabWord + "filter_close");
    }

    /// <summary>
    /// A row without a wallet entry, such as a payout, is ignored here; OnPayoutClick likewise
    /// ignores rows without a payout.
    /// </summary>
    private void OnRewardClick(TransactionHistoryData row)
    {
        if (row.Entry?.wallet is not { } wallet) return;
        App.Log.LogMessage("===open wining popup=========");
        App.Popups?.InstantiateWinningPopup(wallet, row.IsOffer, row.nameText.Text);
    }

    private void OnPayoutClick(TransactionHistoryData row)
    {
        if (row.Entry?.payout is not { } payout) return;
        // The payout's type alone decides between the refund and the withdrawal popup.
        if (TransactionHistoryData.IsRefund(payout.type))
            App.Popups?.InstantiateRefundDetailPrefab(payout);
        else
            App.Popups?.InstantiateWithdrawDetailPrefab(payout);
    }

    private static (Button, Node) Tab(Node tabs, string name, string caption, int index)
    {
        var button = tabs.Add(new Button(name, caption) { Color = Color.White }.At(Vector2.Zero, new Vector2(index * Width / 2, 0), new Vector2(Width / 2, TabHeight)));
        button.Label!.FontSize = 26;
        button.Label.Color = Ui.Muted;
        // A violet copy of the caption laid over the muted label, so selecting a tab only switches
        // this node. The first tab starts lit, matching the initial selectedTab.
        var highlight = button.Add(Ui.Text("Highlight", caption, 26, Ui.Violet).At(Vector2.Zero, Vector2.Zero, new Vector2(Width / 2, TabHeight)));
        highlight.Active = index == 0;
        return (button, highlight);
    }
}
