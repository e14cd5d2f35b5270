/*
 * Shows one tournament's prizes, tips and rules in a popup with a countdown. The constructor
 * builds the fixed frame; SetDetails then fills it from DetailTexts, builds the three sections,
 * lays out the scroll view and derives from the section positions the borders at which the
 * highlighted tab changes. Tabs and scrolling both end in Highlight: a tab tap glides to its
 * section and mutes highlighting by scroll for a while through isScrollEnable. Play goes to the
 * TournamentEntry of the list that holds the card.
 */
using Kobrin.Client.Scenes;
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The tournament detail popup: prizes by rank, rules and tips in one scrolled page with three tabs, and a
/// Play button that enters like the card does (only the gems fee is checked here).
/// </summary>
public sealed class TournamentDetail : LobbyPopup
{
    public const string TemplateName = "PR_TournamentDetail";
    /// <summary>A tab's glide to its section lasts half a second.</summary>
    public const float TabScrollSpeed = 2;
    /// <summary>
    /// Longer than the half-second glide, so scroll events raised on the way have ended before
    /// scrolling may change the tab again.
    /// </summary>
    public const double HighlightResume = 2;
    private const float Height = 980;
    private const float Width = PanelWidth;

    public Tournament? tournament;
    /// <summary>
    /// Prefix of the analytics events sent here; empty until SetDetails, which therefore has to run
    /// before the popup is used.
    /// </summary>
    public string trackingName = "";
    public DetailTexts? Texts { get; private set; }
    public readonly Label txtTimerPrefix, txtTimer, txtEntriesLeft, txtPlayers, txtFee, txtMoves, txtDiceTotal;
    public readonly Button playButton, homeButton, infoButton;
    /// <summary>Counts down to the end (or, for one still to come, the start) the prefix names.</summary>
    public readonly TimeTicker timeTicker;
    public readonly Dictionary<DetailTab, Button> tabs = [];
    public readonly ScrollView scroll;
    public readonly Node ranks, tips, rules;
    /// <summary>
    /// Scroll offsets, not heights: the borders between sections that OnScrolled hands to
    /// DetailTexts.TabAt.
    /// </summary>
    public float sizeOfRank, sizeOfTip, sizeOfRule;
    /// <summary>
    /// Gates only the highlighting by scroll position; the page itself can still be scrolled while
    /// this is false.
    /// </summary>
    public bool isScrollEnable = true;
    public DetailTab Highlighted { get; private set; } = DetailTab.Prizes;
    /// <summary>
    /// Stays null when the popup was opened without a card or the card is not in a
    /// TemplateContentData; Play then does nothing.
    /// </summary>
    private TournamentEntry? entry;

    public TournamentDetail(KobrinApp app) : base(app, TemplateName, Height, "", LobbyTheme.HeaderBar)
    {
        // Prefix and time share one box, the prefix at its left edge and the time at its right.
        txtTimerPrefix = panel.Add(LobbyUi.Text("TimerPrefix", 18, LobbyTheme.SoftInk, new(24, 74), new(Width - 48, 24)));
        txtTimer = panel.Add(LobbyUi.Text("Timer", 18, LobbyTheme.Ink, new(24, 74), new(Width - 48, 24), "", TextAlign.Right));
        timeTicker = panel.Add(new TimeTicker("TournamentTimer") { txt_time = txtTimer });
        timeTicker.SetHideHoursIfZero(true);
        timeTicker.SetUpdateTimerOnResume(true);
        timeTicker.setStayOnEnd(true);
        txtEntriesLeft = panel.Add(LobbyUi.Text("EntriesLeft", 18, LobbyTheme.Ink, new(24, 102), new(200, 24)));
        txtPlayers = panel.Add(LobbyUi.Text("Players", 18, LobbyTheme.Ink, new(Width - 224, 102), new(200, 24), "", TextAlign.Right));
        infoButton = panel.Add(LobbyUi.RoundButton("Info", new(Width - 50, 16), 34, "?"));
        infoButton.OnClick += OnInfo;

        var x = 24f;
        // Each button is 136 wide and the step is 148, giving x = 24, 172 and 320. The loop
        // variable is new in each round, so every click handler keeps its own tab.
        foreach (var (tab, caption) in new[] { (DetailTab.Prizes, "Prizes"), (DetailTab.Rules, "Rules"), (DetailTab.Tips, "Tips") })
        {
            var button = panel.Add(LobbyUi.CaptionButton(caption + "Tab", new(x, 138), new(136, 44), LobbyTheme.TabIdle, caption, 20));
            button.OnClick += () => OnTab(tab);
            tabs[tab] = button;
            x += 148;
        }

        // The view is 980 - 194 - 170 = 616 high and ends at 810, just above the fee line at 814.
        scroll = panel.Add(new ScrollView("Sections") { Position = new(0, 194), Size = new(Width, Height - 194 - 170), Spacing = 16 });
        // The page runs ranks, tips, rules, although the buttons read Prizes, Rules, Tips. The
        // borders computed in SetDetails rely on this page order.
        ranks = scroll.Content.Add(new Node("Ranks"));
        tips = scroll.Content.Add(new Node("Tips"));
        rules = scroll.Content.Add(new Node("Rules"));
        scroll.OnScroll += offset => OnScrolled(offset.Y);
        // These two labels get no parent yet; BuildRules adds them to the rules section once their
        // texts are known.
        txtMoves = LobbyUi.Text("Moves", 20, LobbyTheme.Ink, new(24, 48), new(Width - 48, 28));
        txtDiceTotal = LobbyUi.Text("DiceTotal", 20, LobbyTheme.Ink, new(24, 134), new(Width - 48, 28));

        txtFee = panel.Add(LobbyUi.Text("Fee", 22, LobbyTheme.Ink, new(0, Height - 166), new(Width, 30), "", TextAlign.Center));
        playButton = BottomButton("Play", "Play", LobbyTheme.PlayButton, fromBottom: 64);
        playButton.OnClick += OnPlayNow;
        homeButton = panel.Add(LobbyUi.CaptionButton("Home", new(Width / 2 - 60, Height - 56), new(120, 40), LobbyTheme.TabIdle, "Home", 18));
        homeButton.OnClick += () =>
        {
            app.Track(trackingName + "home_clk");
            Close();
        };
    }

    /// <summary>
    /// Call once per popup: the Build methods add nodes to their sections without clearing them, so
    /// a second call would stack a second set on the first.
    /// </summary>
    public void SetDetails(Tournament tournament, TemplateDataScript? card)
    {
        this.tournament = tournament;
        entry = (card?.Parent as TemplateContentData)?.Entry;
        var texts = Texts = DetailTexts.For(tournament);
        trackingName = texts.TrackingName;
        app.Track(trackingName + "prizelist_load");
        title.Text = tournament.header_text ?? "";
        txtTimerPrefix.Text = texts.TimerPrefix;
        // A tournament whose time has already passed can carry a negative value; it counts as
        // zero.
        timeTicker.setTime(Math.Max(0, tournament.time_remaining_millis));
        timeTicker.start();
        txtEntriesLeft.Text = "Entries left : " + texts.EntriesLeft;
        txtPlayers.Text = texts.Players;
        playButton.Label!.Text = texts.PlayLabel;
        // Without a fee text the line is hidden, and the label gets an empty string instead of
        // null.
        txtFee.Active = texts.Fee is not null;
        txtFee.Text = texts.Fee ?? "";
        BuildRanks(texts, tournament.header_text ?? "");
        BuildTips();
        BuildRules(texts);
        // Positions and MaxOffset are valid only after this layout, which in turn needs the
        // section sizes set by the Build methods.
        scroll.Layout();
        // Each border lies halfway between two section tops: with tips at 1004 and rules at 1148
        // they are 502 and 1076. The last one is a unit past the furthest offset, so the end of
        // the page still falls below it.
        sizeOfRank = tips.Position.Y / 2;
        sizeOfTip = (tips.Position.Y + rules.Position.Y) / 2;
        sizeOfRule = scroll.MaxOffset.Y + 1;
        Highlight(DetailTab.Prizes);
    }

    /// <summary>
    /// Three medal slots stand side by side, with the further ranks as rows below. The final height
    /// feeds the scroll layout: two rows give 172 + 2 * 48 = 268.
    /// </summary>
    private void BuildRanks(DetailTexts texts, string header)
    {
        var description = texts.PaysGems ? "Top players win gems in " : "Top players win cash in ";
        ranks.Add(LobbyUi.Text("Description", 18, LobbyTheme.SoftInk, new(24, 0), new(Width - 48, 26), description + header));
        // One colour per slot; FirstPrizeSlots must not exceed this array's length, nor the length
        // of FirstPrizes.
        Color[] medals = [LobbyTheme.Gold, new(192, 192, 200), new(205, 127, 50)];
        for (var i = 0; i < DetailTexts.FirstPrizeSlots; i++)
        {
            var prize = texts.FirstPrizes[i];
            // A missing prize leaves its slot inactive but in place, so the other medals do not
            // move.
            var slot = ranks.Add(new Node("FirstPrize" + (i + 1)) { Position = new(24 + i * 148, 36), Size = new(136, 120), Active = prize is not null });
            slot.Add(new RoundedPanel("Back", new Color(241, 236, 252)) { FillParent = true });
            slot.Add(new Medal(medals[i], i + 1) { Position = new(48, 10), Size = new(40, 40) });
            slot.Add(LobbyUi.Text("Amount", 24, LobbyTheme.Ink, new(0, 66), new(136, 34), prize ?? "", TextAlign.Center));
        }
        var y = 172f;
        foreach (var row in texts.FurtherPrizes)
        {
            var line = ranks.Add(new Node("Rank " + row.Rank) { Position = new(24, y), Size = new(Width - 48, 40) });
            line.Add(new RoundedPanel("Back", new Color(241, 236, 252)) { FillParent = true, Radius = 10 });
            line.Add(LobbyUi.Text("Rank", 20, LobbyTheme.SoftInk, new(16, 0), new(200, 40), "Rank " + row.Rank));
            line.Add(LobbyUi.Text("Amount", 20, LobbyTheme.Ink, new(Width - 48 - 216, 0), new(200, 40), row.Amount, TextAlign.Right));
            y += 48;
        }
        ranks.Size = new(Width, y);
    }

    private void BuildTips()
    {
        tips.Add(LobbyUi.Text("Heading", 22, LobbyTheme.Ink, new(24, 0), new(Width - 48, 30), "Tips"));
        string[] lines = ["Plan two dice ahead before you tap.", "Knock out lone enemies for their bounty.", "Bring pucks home early: 50 points each."];
        for (var i = 0; i < lines.Length; i++)
            tips.Add(LobbyUi.Text("Tip" + i, 18, LobbyTheme.SoftInk, new(24, 38 + i * 30), new(Width - 48, 26), "• " + lines[i]));
        tips.Size = new(Width, 38 + lines.Length * 30);
    }

    private void BuildRules(DetailTexts texts)
    {
        rules.Add(LobbyUi.Text("Heading", 22, LobbyTheme.Ink, new(24, 0), new(Width - 48, 30), "Rules"));
        txtMoves.Text = "Moves per game : " + texts.Moves;
        rules.Add(txtMoves);
        // Dice stand in a single row, 52 apart, without wrapping: ten of them would end at 24 + 9
        // * 52 + 44 = 536.
        for (var i = 0; i < texts.Dice.Count; i++)
        {
            var die = rules.Add(new RoundedPanel("Die" + i, Color.White) { Position = new(24 + i * 52, 84), Size = new(44, 44), Radius = 8 });
            die.Add(LobbyUi.Text("Value", 22, LobbyTheme.Ink, Vector2.Zero, new(44, 44), texts.Dice[i], TextAlign.Center));
        }
        txtDiceTotal.Text = "Dice total : " + texts.DiceTotal;
        rules.Add(txtDiceTotal);
        rules.Size = new(Width, 170);
    }

    private void OnTab(DetailTab tab)
    {
        // Only these two tabs are tracked; a tap on Prizes sends no event.
        if (tab == DetailTab.Rules || tab == DetailTab.Tips)
            app.Track(trackingName + (tab == DetailTab.Rules ? "info_clk" : "tip_clk"));
        Highlight(tab);
        // Muted before the glide begins; otherwise the sections passed on the way could take the
        // highlight from the tapped tab.
        isScrollEnable = false;
        var target = tab switch { DetailTab.Rules => rules, DetailTab.Tips => tips, _ => ranks };
        if (Host is not { } host) return;
        ScrollViewFocusFunctions.FocusOnItemCoroutine(scroll, target, TabScrollSpeed);
        // The popup owns the routine that lifts the mute after HighlightResume.
        host.Routines.Start(ResumeHighlight(), this);
    }

    private IEnumerator<Wait> ResumeHighlight()
    {
        yield return Wait.Seconds(HighlightResume);
        isScrollEnable = true;
    }

    /// <summary>
    /// When TabAt finds no tab for the offset, the current highlight stays.
    /// </summary>
    private void OnScrolled(float y)
    {
        if (!isScrollEnable) return;
        if (DetailTexts.TabAt(y, sizeOfRank, sizeOfTip, sizeOfRule) is { } tab) Highlight(tab);
    }

    /// <summary>
    /// Recolours every button, so exactly one is active, and does not scroll; OnTab does that
    /// separately.
    /// </summary>
    private void Highlight(DetailTab tab)
    {
        Highlighted = tab;
        foreach (var (key, button) in tabs) button.Color = key == tab ? LobbyTheme.TabActive : LobbyTheme.TabIdle;
    }

    private void OnInfo()
    {
        // The Rules tab sends this same event name, so the analytics cannot tell the two apart.
        app.Track(trackingName + "info_clk");
        app.Popups?.InstantiateTournamentRule(trackingName);
    }

    /// <summary>
    /// Passes the tracking prefix along with the tournament; closing the popup is not done here.
    /// </summary>
    private void OnPlayNow()
    {
        if (tournament is not null) entry?.OnPlayNow(tournament, trackingName);
    }
}
