/*
 * Shows progress in a tier and leads into that tier's tournament. SetButtonClick is the entry
 * point: it takes a BonusSetup, shows or hides the parts accordingly, lays them out and starts the
 * opening animation, whose end starts the countdown for the super unlock. A tap or the countdown's
 * end calls OnStart, which requests the lobby and sets isClickOnStart. The next lobby response
 * clears that flag and runs EnterAfterLobby, which selects the tournament, closes the popup and
 * opens the join screen.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The bonus popup of a tier on the way up: the games played towards the next tier, and a way straight into
/// the tier's game (a countdown starts the gems game by itself). It enters once the lobby has answered again,
/// so the tier's tournament ids are fresh; the server checks the entry when the game is created.
/// </summary>
public sealed class BonusPopup : LobbyPopup
{
    public const string TemplateName = "PR_Popup_Bonus";
    public const string OpenClip = "Open";
    public const string CountdownRoutine = "BonusCountdown";
    public const double SetUpDelay = 0.3;
    public const double StartDelay = 0.3;
    public const double GiftBoxDelay = 1.32;
    private const float Height = 620;
    /// <summary>
    /// StepPitch runs from one marker's left edge to the next, so 52 - 34 = 18 is left between
    /// markers.
    /// </summary>
    private const float BadgeWidth = 132, StepSize = 34, StepPitch = 52, ButtonHeight = 64, Gap = 14;

    public int tournament_Id;
    public bool isSuperUnlock;
    /// <summary>
    /// True from a start request until the next lobby response; responses arriving at other times
    /// are ignored.
    /// </summary>
    public bool isClickOnStart;
    public readonly Button gotItButton, playButton, nextGameButton;
    public readonly Label txtEntryGem, txtEntryGemChip, txtCounter, txtSecondsLeft;
    public readonly Node freeRollBadge, superCashBadge, timerHolder;
    public readonly RoundedPanel countdownBar;
    public readonly Node steps;
    public readonly Animator popupAnimator;
    /// <summary>
    /// Null until SetButtonClick runs, as Countdown is until the countdown begins.
    /// </summary>
    public BonusSetup? Setup { get; private set; }
    public string? LastStep { get; private set; }
    public BonusCountdown? Countdown { get; private set; }
    private GameData data => app.Data;
    private bool subscribed;

    /// <summary>
    /// Rows are created at provisional heights, and Arrange gives them their real ones once the
    /// set-up is known.
    /// </summary>
    public BonusPopup(KobrinApp app) : base(app, TemplateName, Height, "", LobbyTheme.FreeRollColor)
    {
        freeRollBadge = panel.Add(new Badge("FreeRollBadge", "FREE ROLL", LobbyTheme.Gold, BadgeWidth) { Active = false });
        superCashBadge = panel.Add(new Badge("SuperCashBadge", "SUPER CASH", LobbyTheme.SuperBigCashColor, BadgeWidth) { Active = false });
        txtEntryGem = BodyText("EntryGem", 0, "", 22);
        txtCounter = panel.Add(LobbyUi.Text("Counter", 40, LobbyTheme.Ink, Vector2.Zero, new(PanelWidth, 50), "", TextAlign.Center));
        // One marker per qualifying game, so the markers and the "n/3" counter always agree; the last
        // animation step is the tier with every marker filled.
        var stepsWidth = UnlockProgression.GamesPerTier * StepPitch - (StepPitch - StepSize);
        // The width leaves out the gap after the last marker so that the row centres exactly:
        // three markers take 3 * 52 - 18 = 138.
        steps = panel.Add(new Node("Steps") { Position = new((PanelWidth - stepsWidth) / 2, 0), Size = new(stepsWidth, StepSize) });
        for (var i = 0; i < UnlockProgression.GamesPerTier; i++)
            steps.Add(new ProgressMarker { Name = "Step" + (i + 1), Position = new(i * StepPitch, 0), Size = new(StepSize, StepSize) });
        txtEntryGemChip = panel.Add(LobbyUi.Text("EntryGemChip", 20, LobbyTheme.SoftInk, Vector2.Zero, new(PanelWidth, 28), "", TextAlign.Center));

        timerHolder = panel.Add(new Node("NextGameTimer") { Position = new(60, 0), Size = new(PanelWidth - 120, 60), Active = false });
        timerHolder.Add(new RoundedPanel("BarBack", new Color(230, 224, 245)) { Position = new(0, 36), Size = new(PanelWidth - 120, 14), Radius = 7 });
        countdownBar = timerHolder.Add(new RoundedPanel("Bar", LobbyTheme.PlayButton) { Position = new(0, 36), Size = new(0, 14), Radius = 7 });
        txtSecondsLeft = timerHolder.Add(LobbyUi.Text("SecondsLeft", 22, LobbyTheme.Ink, Vector2.Zero, new(PanelWidth - 120, 30), "", TextAlign.Center));

        playButton = BottomButton("Play", "Play", LobbyTheme.PlayButton, fromBottom: 100);
        nextGameButton = BottomButton("NextGame", "Next Game", LobbyTheme.PlayButton, fromBottom: 100);
        gotItButton = BottomButton("GotIt", "Got it", LobbyTheme.TabIdle, fromBottom: 24, width: 200);
        // Hidden until SetButtonClick picks the ones this set-up needs.
        foreach (var b in new[] { playButton, nextGameButton, gotItButton }) b.Active = false;

        popupAnimator = new Animator(panel)
            .AddClip(new AnimationClip(OpenClip, 0.35).Scale(new Vector2(0.85f, 0.85f), Vector2.One, 0, 0.35, Ease.SineOut));
        // One clip for each step up to TierDone; the names must match the "Step_n" triggers that
        // FireStep receives.
        for (var n = 1; n <= UnlockProgression.TierDone; n++)
            popupAnimator.AddClip(new AnimationClip("Step_" + n, 0.5).Scale(new Vector2(1.04f, 1.04f), Vector2.One, 0, 0.5, Ease.SineOut));
        // Step clips finish through this event too, so the name test keeps them from starting the
        // countdown.
        popupAnimator.ClipFinished += clip =>
        {
            if (clip == OpenClip) OnEndPopupAnimation();
        };
    }

    /// <summary>Wires the buttons for the tier and shows the player's progress in it.</summary>
    public void SetButtonClick(int tournamentID, bool isForSuperUnlock)
    {
        tournament_Id = tournamentID;
        isSuperUnlock = isForSuperUnlock;
        isClickOnStart = false;
        // Registered before any start can be requested, so the response to that request finds its
        // handler.
        Subscribe();
        countdownBar.Size = countdownBar.Size with { X = 0 };
        timerHolder.Active = false;
        // These handlers are added on every call, so a popup is to be wired once.
        gotItButton.OnClick += OnGotIt;
        playButton.OnClick += () => OnStart(isAutoStart: false);
        nextGameButton.OnClick += () => OnStart(isAutoStart: false);
        Host?.Routines.Start(ShowEntryGems(), this);

        var setup = Setup = BonusSetup.For(isForSuperUnlock, data);
        title.Text = setup.Header;
        if (panel.Find("TitleStrip") is RoundedPanel strip) strip.Fill = isForSuperUnlock ? LobbyTheme.SuperBigCashColor : LobbyTheme.BigCashColor;
        txtCounter.Text = setup.Counter ?? "";
        freeRollBadge.Active = setup.ShowFreeRollBadge;
        superCashBadge.Active = setup.ShowSuperCashBadge;
        playButton.Active = setup.ShowPlay;
        // Got it also appears when neither Play nor Next Game does, so at least one button is
        // always there.
        gotItButton.Active = setup.ShowGotIt || !(setup.ShowPlay || setup.ShowNextGame);
        nextGameButton.Active = setup.ShowNextGame;
        if (setup.StepTrigger is { } trigger) FireStep(trigger);
        // Comes after the visibility settings and FireStep, because the layout reads which badges
        // and buttons are active.
        Arrange(setup);

        // The gift box routine is started without passing this popup, unlike the others here; it
        // works only on the app's popups, and hides them all before showing the box.
        if (UnlockProgression.FinishTierOnBonusOpen(data))
            Host?.Routines.Start(GiftBoxAfterTier(isForSuperUnlock));
        // Without a host no opening clip plays, so the countdown that follows it does not start
        // either.
        if (Host is not null) popupAnimator.SetTrigger(OpenClip);
    }

    /// <summary>
    /// Stacks the rows this set-up shows from the top and fits the panel to them, so no row leaves a hole and
    /// the buttons sit right under the content whichever of them are shown.
    /// </summary>
    private void Arrange(BonusSetup setup)
    {
        // The first row starts at 64 + 22 = 86. Both badges get the same spot and share one row,
        // so a visible badge moves the next row to 86 + 26 + 14 = 126.
        var y = 64 + 22f;
        foreach (var badge in new[] { freeRollBadge, superCashBadge })
            badge.Position = new((PanelWidth - BadgeWidth) / 2, y);
        if (freeRollBadge.Active || superCashBadge.Active) y += 26 + Gap;
        y = Place(txtEntryGem, y, 6);
        if (setup.Counter is not null) y = Place(txtCounter, y, 6);
        steps.Active = setup.StepTrigger is not null;
        if (steps.Active) y = Place(steps, y + 4, Gap);
        y = Place(txtEntryGemChip, y, Gap);
        // The countdown of the gems tier shows after the opening animation; its room is kept from the start.
        if (isSuperUnlock) y = Place(timerHolder, y, Gap);
        y += 6;
        foreach (var button in new[] { playButton, nextGameButton, gotItButton })
        {
            if (!button.Active) continue;
            button.Position = new((PanelWidth - button.Size.X) / 2, y);
            y += ButtonHeight + Gap;
        }
        // After the loop y includes a Gap below the last button; removing it leaves a margin of
        // 24. With the last button at 400, y ends at 478 and the panel is 488 high.
        panel.Size = new(PanelWidth, y + 24 - Gap);
    }

    /// <summary>
    /// Returns the top of the next row, so calls chain in display order.
    /// </summary>
    private static float Place(Node row, float y, float gapAfter)
    {
        row.Position = row.Position with { Y = y };
        return y + row.Size.Y + gapAfter;
    }

    private void FireStep(string trigger)
    {
        LastStep = trigger;
        // Step n means n - 1 games done: "Step_1" fills no marker and "Step_3" the first two. Text
        // after the prefix that is not an integer throws.
        var reached = int.Parse(trigger.AsSpan("Step_".Length), System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < steps.ChildCount; i++) ((ProgressMarker)steps.GetChild(i)).Filled = i < reached - 1;
        if (Host is not null) popupAnimator.SetTrigger(trigger);
    }

    private IEnumerator<Wait> ShowEntryGems()
    {
        yield return Wait.Seconds(SetUpDelay);
        // Read after the delay, so the labels show the entry fee held in the game data at that
        // moment.
        var gems = Amounts.Shortest(isSuperUnlock ? data.SuperCashEntryGem : data.BigCashEntryGem);
        txtEntryGem.Text = "Entry " + Amounts.GemsIcon + gems;
        txtEntryGemChip.Text = "Next tier entry " + Amounts.GemsIcon + gems;
    }

    private IEnumerator<Wait> GiftBoxAfterTier(bool isForSuperUnlock)
    {
        yield return Wait.Seconds(GiftBoxDelay);
        // With no popup manager there is nothing to hide or show, so the routine ends.
        if (app.Popups is not { } popups) yield break;
        popups.HideAllPopup();
        popups.InstantiateGiftBoxPrefabs(isForSuperUnlock);
    }

    /// <summary>The opening animation ended: the gems tier's popup counts down to its automatic start.</summary>
    public void OnEndPopupAnimation()
    {
        countdownBar.Size = countdownBar.Size with { X = 0 };
        // Started under a name so that StopCountdown can end it from any path.
        if (isSuperUnlock && Host is { } host) host.Routines.Start(CountdownRoutine, RunCountdown(), this);
    }

    private IEnumerator<Wait> RunCountdown()
    {
        timerHolder.Active = true;
        countdownBar.Size = countdownBar.Size with { X = 0 };
        // Skips the frame on which the animation ended, so its time is not counted.
        yield return Wait.Frame;
        var countdown = Countdown = new BonusCountdown();
        txtSecondsLeft.Text = countdown.Text;
        while (true)
        {
            // Without a host the step is 0 and the countdown stands still. It returns true once,
            // on the first frame past 4.75 of the 5 seconds, because the end is taken when less
            // than 5% is left.
            var started = countdown.Advance(Host?.Clock.DeltaTime ?? 0);
            countdownBar.Size = countdownBar.Size with { X = (float)(countdown.Bar * (PanelWidth - 120)) };
            txtSecondsLeft.Text = countdown.Text;
            if (started)
            {
                app.Track("fb_lobby_gemsfactory_popup_play_autoload");
                // OnStart also stops the routine that is running here; the break makes sure no
                // further step follows.
                OnStart(isAutoStart: true);
                yield break;
            }
            yield return Wait.Frame;
        }
    }

    private void OnGotIt()
    {
        app.Track("fb_lobby_gemsfactory_popup_home_cta_clk");
        data.isClickEnableAtLobby = true;
        Close();
    }

    /// <summary>Play, Next game or the countdown's end: ask for a fresh lobby, then enter the tier's tournament.</summary>
    public void OnStart(bool isAutoStart)
    {
        // The automatic start is tracked by the countdown under its own event, so only taps are
        // counted here.
        if (!isAutoStart) app.Track("fb_lobby_gemsfactory_popup_play_cta_clk");
        // Stopped before the connection test, so the countdown cannot start the game after a tap.
        // If the connection is missing it stays stopped, and the player has to tap again.
        StopCountdown();
        if (!data.CheckInternetConnection())
        {
            app.Popups?.ShowNetworkLostPopup(true);
            return;
        }
        SetTierIds();
        app.RestApi.GetLobbyTournaments();
        isClickOnStart = true;
    }

    private void SetTierIds()
    {
        // The super unlock leads to the free tournament's ids, the other case to the super
        // tournament's.
        data.tournamentid = isSuperUnlock ? data.FreeTournamentID : data.SuperTournamentID;
        data.templateId = isSuperUnlock ? data.FreeTemplateID : data.SuperTemplateID;
    }

    private void OnUpdatedLobbyResponse(LobbyResponse response)
    {
        // Clearing the flag at once lets one request enter one game, even if more lobby responses
        // follow.
        if (!isClickOnStart) return;
        isClickOnStart = false;
        Host?.Routines.Start(EnterAfterLobby(response), this);
    }

    private IEnumerator<Wait> EnterAfterLobby(LobbyResponse response)
    {
        yield return Wait.Seconds(StartDelay);
        StopCountdown();
        // Set again because the ids in the game data may have changed since the request; the
        // template id must be current before the search below.
        SetTierIds();
        // The chosen record travels with the game as on every other path, so a stale ad flag cannot ride along.
        var chosen = TemplateOrdering.Order(response.data?.live_tournaments, response.data?.locked_tournaments, response.data?.upcoming_tournaments)
            .FirstOrDefault(t => t.tournament_template_id == data.templateId);
        // If no listed tournament has the template id, the earlier selection stays but the ad flag
        // becomes false.
        data.selectedTournament = chosen ?? data.selectedTournament;
        data.isTemplateAdContains = chosen?.ad?.enable_ad == true;
        app.Track("TappedPlay", data.tournamentid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // No yield follows, so the join screen is still opened in this same step after the popup
        // closes.
        Close();
        app.SceneHandler.ActiveJoinLobbyAnimationScreen();
    }

    private void StopCountdown() => Host?.Routines.Stop(CountdownRoutine);

    private void Subscribe()
    {
        // Keeps a repeated SetButtonClick from registering the handler twice, which OnDestroy's
        // single removal would not undo.
        if (subscribed) return;
        subscribed = true;
        app.Network.OnUpdatedLobbyResponse += OnUpdatedLobbyResponse;
    }

    protected override void OnDestroy()
    {
        // The network object outlives the popup's use of it, so the handler is removed here;
        // otherwise a later lobby response would still reach this popup.
        StopCountdown();
        if (subscribed) app.Network.OnUpdatedLobbyResponse -= OnUpdatedLobbyResponse;
        subscribed = false;
    }
}
