using System.Globalization;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.GameHistory;

namespace Kobrin.Client.Lobby.GameHistory;

/// <summary>
/// The history's list: one row per tournament, keyed by its id so that refreshes and later pages update rows in
/// place, with the row's leaderboard and collect buttons and the reward flight of a collect.
/// </summary>
public sealed class HistoryContent : Node
{
    public const double CollectSettle = 3;

    public readonly ScrollView scrollRect;
    /// <summary>Takes the taps meant for the list while a collect runs.</summary>
    public readonly Node overlayObject;
    public float RewardAmount;
    public int RewardType;
    public Node? gemInitTransform;

    private readonly KobrinApp app;

    /// <summary>Asked of the screen once a collect has landed: page 1 again, for the server's "reward_collected".</summary>
    public Action? Refresh;

    public HistoryContent(KobrinApp app) : base("HistoryContent")
    {
        this.app = app;
        FillParent = true;
        scrollRect = Add(new ScrollView("HistoryScroll")
        {
            FillParent = true, Spacing = LobbyTheme.CardSpacing, Padding = (LobbyTheme.ScreenWidth - LobbyTheme.CardWidth) / 2,
        });
        overlayObject = Add(new Node("Overlay") { FillParent = true, RaycastTarget = true, Active = false });
        app.OnErrorMessage += OnServerError;
    }

    public int RowCount => scrollRect.Content.Children.Count(c => c is GameHistoryData);

    public GameHistoryData? Row(string tournamentId) => scrollRect.Content.Find(tournamentId) as GameHistoryData;

    /// <summary>Rows are inserted before this one, the row shown while a further page loads.</summary>
    public Node? footer;

    public void SetHistoryData(IReadOnlyList<GameHistoryList> items)
    {
        foreach (var item in items)
        {
            if (string.IsNullOrEmpty(item.tournament_id)) continue;
            var row = Row(item.tournament_id);
            if (row is null)
            {
                row = new GameHistoryData(item.tournament_id);
                var at = footer is { Parent: not null } f ? f.SiblingIndex : scrollRect.Content.ChildCount;
                scrollRect.Content.Insert(at, row);
                // The buttons act on the row as last sent, so a refresh needs no new handlers.
                var made = row;
                row.leaderboardButton.OnClick += () => OnLeadeBoardClick(made.item!);
                row.collectButton.OnClick += () => OnCollectClick(made.collectButton, made.item!);
            }
            row.Set(item);
        }
        scrollRect.Layout();
    }

    public void OnLeadeBoardClick(GameHistoryList item)
    {
        if (!TryIds(item, out var tournamentId, out var templateId)) return;
        if (!app.Data.CheckInternetConnection())
        {
            app.Popups?.ShowNetworkLostPopup(true);
            return;
        }
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.RestApi.GetTemplateDetailsAds(templateId);
        app.RestApi.GetLeaderBoardPage(tournamentId, null, 1);
        app.Track("fb_lobby_resultstab_template_cta_clk");
    }

    public void OnCollectClick(Button button, GameHistoryList item)
    {
        if (!TryIds(item, out var tournamentId, out _)) return;
        if (!app.Data.CheckInternetConnection())
        {
            app.Popups?.ShowNetworkLostPopup(true);
            return;
        }
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        button.Active = false;
        overlayObject.Active = true;
        gemInitTransform = button;
        RewardAmount = item.total_reward;
        RewardType = GameHistoryData.RewardType(item.reward_type) ?? 0;
        app.RestApi.sendRewardCollectRequest(RequestFactory.CreateAwardCollectRequest(tournamentId));
        app.Track("fb_lobby_resultstab_collectreward_clk");
    }

    /// <summary>The collect was answered: the prize flies to its counter, and a little later the list is asked for again.</summary>
    public void InitGems()
    {
        if (app.Popups?.getCurrentPopup() is LeaderBoard.LeaderBoardManager) return;
        app.Sound.Play("RewardCollect");
        app.Data.isClickEnableAtLobby = false;
        var from = (gemInitTransform ?? this).WorldRect.Center;
        RewardFlight.Start(app, from, RewardType, RewardAmount, FlightOrigin.History);
        app.Host.Routines.Start(AfterCollect(), this);
    }

    private IEnumerator<Wait> AfterCollect()
    {
        yield return Wait.Seconds(CollectSettle);
        app.Data.isClickEnableAtLobby = true;
        overlayObject.Active = false;
        Refresh?.Invoke();
    }

    /// <summary>The row's ids as numbers; a row whose ids do not read as numbers sends nothing.</summary>
    private static bool TryIds(GameHistoryList item, out int tournamentId, out int templateId)
    {
        templateId = 0;
        return int.TryParse(item.tournament_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out tournamentId)
            && (item.template_id is null || int.TryParse(item.template_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out templateId));
    }

    /// <summary>A collect the server refused: its button comes back, the list takes taps again, and the toast says why.</summary>
    private void OnServerError(string code, string message)
    {
        if (!overlayObject.Active) return;
        overlayObject.Active = false;
        if (gemInitTransform is not null) gemInitTransform.Active = true;
        app.Native.ShowToast(message);
    }

    protected override void OnDestroy()
    {
        app.OnErrorMessage -= OnServerError;
        app.Data.isClickEnableAtLobby = true;
        overlayObject.Active = false;
    }
}
