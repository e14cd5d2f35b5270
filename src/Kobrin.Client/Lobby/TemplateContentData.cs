using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The lobby's card list: one card per template, kept between lobby responses and updated in place, in the
/// order of "sorting_preference". It also runs the client's side of the tier unlocks and the card entry paths.
/// </summary>
public sealed class TemplateContentData : Node
{
    public const double LockDecisionDelay = 0.2;
    public const double MarkerDelay = 0.3;
    public const double BonusPopupDelay = 0.3;
    public const double BigUnlockPopupDelay = 0.2;
    public const double HighlightDelay = 1;
    public const double UnlockWait = 5.5;

    public readonly List<TemplateDataScript> template_scripts = [];
    public bool isdailyRewardCollected;
    public bool isVideoLoadClicked;
    /// <summary>An unlock animation is running; the delayed lock decisions leave the overlays alone meanwhile.</summary>
    public bool isLocked;
    public PointingHand? handIconObject;

    /// <summary>The ways into a tournament from this list's cards.</summary>
    public TournamentEntry Entry { get; }

    private readonly KobrinApp app;
    private readonly GameData data;
    private bool gemsTierSet, superTierSet;

    public TemplateContentData(KobrinApp app) : base("TemplateContent")
    {
        this.app = app;
        data = app.Data;
        Entry = new TournamentEntry(this, app);
        // Child 0 is the list's top element; cards follow it.
        Add(new Node("TopSpace") { Size = new Vector2(LobbyTheme.CardWidth, 4) });
    }

    /// <summary>The lobby asks for a new response (an unlock countdown ran out, an unlock animation ended).</summary>
    public event Action? LobbyRefreshNeeded;

    public IEnumerable<TemplateDataScript> Cards => Children.OfType<TemplateDataScript>();

    public TemplateDataScript? CardOf(int templateId) =>
        Find(templateId.ToString(System.Globalization.CultureInfo.InvariantCulture)) as TemplateDataScript;

    public void SetNewTemplateData(bool isDailyRewardCollected, List<Tournament>? live, List<Tournament>? locked, List<Tournament>? upcoming)
    {
        isdailyRewardCollected = isDailyRewardCollected;
        gemsTierSet = superTierSet = false;
        template_scripts.Clear();
        var kept = new HashSet<int>();
        foreach (var tournament in TemplateOrdering.Order(live, locked, upcoming))
        {
            SetTournamentDetails(tournament);
            kept.Add(tournament.tournament_template_id);
        }
        foreach (var card in Cards.ToList())
        {
            if (card.enableAd && !isVideoLoadClicked)
            {
                isVideoLoadClicked = true;
                AdsManager.Instance(Host!).LoadAd();
            }
            if (!kept.Contains(card.template_id)) card.Destroy();
        }
    }

    /// <summary>Lays out one card; waits that the layout needs run as routines owned by the card.</summary>
    public void SetTournamentDetails(Tournament tournament)
    {
        tournament.isTimerBased = false;
        var card = CardOf(tournament.tournament_template_id) ?? NewCard(tournament.tournament_template_id);
        // Never in front of the list's top element, whatever preference the server sends.
        card.SiblingIndex = (int)Math.Clamp(tournament.sorting_preference + 1L, 1, int.MaxValue);
        var face = CardFaces.For(tournament, AdWatchedList.Contains(data.Prefs.GetString(StoreKeys.Adwatched), tournament.tournament_template_id));
        card.StopHighlight();
        template_scripts.Add(card);
        card.Apply(tournament, face);
        if (face.Breathing) Run(card, After(HighlightDelay, card.StartHighlight));

        card.tournment_lock_timer.Active = false;
        if (face.Status == CardStatus.Live)
        {
            card.lockOverlay.Active = false;
            if (face.Tier == TemplateTier.Gems)
            {
                if (TakeTierGame(ref gemsTierSet, face))
                {
                    data.FreeTournamentID = tournament.tournament_id;
                    data.FreeTemplateID = tournament.tournament_template_id;
                    data.SuperCashEntryGem = tournament.entry_fee_amount;
                }
            }
            else
            {
                if (face.Tier == TemplateTier.SuperCash && TakeTierGame(ref superTierSet, face))
                {
                    data.SuperTournamentID = tournament.tournament_id;
                    data.SuperTemplateID = tournament.tournament_template_id;
                    data.BigCashEntryGem = tournament.entry_fee_amount;
                }
                Run(card, SetLockUnlock(card, face.Tier == TemplateTier.SuperCash));
            }
        }
        else
        {
            if (face.Status is CardStatus.Locked or CardStatus.LockedCountdown)
            {
                card.lockOverlay.Active = face.Status == CardStatus.Locked;
                if (face.Status == CardStatus.LockedCountdown)
                {
                    card.tournment_lock_timer.Active = true;
                    card.SetTournamentTimer(face.UnlockMillis);
                }
            }
            var tournamentId = tournament.tournament_id;
            if (face.Tier == TemplateTier.SuperCash)
            {
                data.superCashUnlocked = false;
                card.OnLock = () => Run(this, After(BonusPopupDelay, () => OpenBonusPopup(tournamentId, true)));
                Run(card, ManageLevelProgress(card, true));
            }
            else
            {
                Run(card, ManageLevelProgress(card, false));
                card.OnLock = () => Run(this, After(BigUnlockPopupDelay, OpenBigUnlockPopup));
            }
        }
        card.OnEnter = () => Entry.OnStart(tournament);
        card.OnDetails = () => Entry.OnDetailClick(tournament, card);
    }

    /// <summary>
    /// The bonus popup enters its tier's game without asking for an ad, so that game is the tier's first live
    /// card in lobby order that is paid with a fee; later cards of the tier do not replace it.
    /// </summary>
    private static bool TakeTierGame(ref bool taken, CardFace face)
    {
        if (taken || face.EntersByAd) return false;
        taken = true;
        return true;
    }

    private TemplateDataScript NewCard(int templateId)
    {
        var card = Add(new TemplateDataScript(templateId));
        card.UnlockTimeEnded += _ => LobbyRefreshNeeded?.Invoke();
        card.lockOverlay.unlockedAnimation.Ended += () => LobbyRefreshNeeded?.Invoke();
        return card;
    }

    /// <summary>A live card of a higher tier is covered until the banners of the same response say it is open.</summary>
    private IEnumerator<Wait> SetLockUnlock(TemplateDataScript card, bool isForSuperCash)
    {
        card.lockOverlay.ShowMarkers(UnlockProgression.GamesPerTier);
        yield return Wait.Seconds(LockDecisionDelay);
        if (isLocked) yield break;
        if (!isForSuperCash)
        {
            card.lockOverlay.Active = !data.bigCashUnlocked;
            yield break;
        }
        if (!data.superCashUnlocked)
        {
            card.lockOverlay.Active = true;
            yield break;
        }
        card.lockOverlay.Active = false;
        if (data.superLevelPlayed == 0 && handIconObject is null)
            handIconObject = card.templateButton.Add(new PointingHand());
    }

    /// <summary>
    /// Shows the games played towards the card's tier. The big-cash card counts the super-cash games that lead
    /// to it; counting the gems tier there would leave its markers empty for good, since that count is done by then.
    /// </summary>
    private IEnumerator<Wait> ManageLevelProgress(TemplateDataScript card, bool isForSuperCash)
    {
        yield return Wait.Seconds(MarkerDelay);
        var played = isForSuperCash ? data.freeLevelPlayed : data.superLevelPlayed;
        if (played is >= 1 and <= UnlockProgression.GamesPerTier) card.lockOverlay.ShowMarkers(played);
    }

    /// <summary>Reply "playFreeRoll": every card above the gems tier plays its unlock.</summary>
    public void UnlockSuperCash()
    {
        foreach (var card in template_scripts.Where(c => !c.txtHeader.Text.Contains(TemplateTiers.GemsMark, StringComparison.Ordinal)).ToList())
        {
            card.lockOverlay.Active = true;
            Run(card, UnLockNextTemplate(card, true));
        }
    }

    /// <summary>Reply "playSuperCash": the big-cash card plays its unlock; without one nothing happens.</summary>
    public void UnlockBigCash()
    {
        var card = template_scripts.FirstOrDefault(c => c.txtHeader.Text.Contains(TemplateTiers.BigCashMark, StringComparison.Ordinal));
        if (card is null) return;
        card.lockOverlay.Active = true;
        Run(card, UnLockNextTemplate(card, false));
    }

    private IEnumerator<Wait> UnLockNextTemplate(TemplateDataScript card, bool isForSuperCash)
    {
        isLocked = true;
        card.lockOverlay.Active = true;
        yield return Wait.Seconds(UnlockWait);
        card.lockOverlay.Active = true;
        app.Sound.Play("Unlock");
        card.lockOverlay.unlockedAnimation.PlayUnlockanimation();
        if (isForSuperCash) data.superCashUnlocked = true;
        else data.bigCashUnlocked = true;
        isLocked = false;
    }

    public void OpenBonusPopup(int tournamentId, bool isForSuperUnlock) => app.Popups?.InstantiateBonusPrefabs(tournamentId, isForSuperUnlock);

    public void OpenBigUnlockPopup() => app.Popups?.InstantiateBigCashUnlockPrefabs();

    /// <summary>Removes the pointing hand once the super-cash tier is entered.</summary>
    public void DestroyHandFor(Tournament? tournament)
    {
        if (handIconObject is null || TemplateTiers.Of(tournament?.header_text) != TemplateTier.SuperCash) return;
        handIconObject.Destroy();
        handIconObject = null;
    }

    /// <summary>Stacks the cards in child order; the scroll view takes the list's height from here.</summary>
    public override void Update(double dt)
    {
        var y = 0f;
        for (var i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!child.Active) continue;
            child.Position = new Vector2((Size.X - child.Size.X) / 2, y);
            y += child.Size.Y * child.Scale.Y + LobbyTheme.CardSpacing;
        }
        Size = new Vector2(Size.X, y);
    }

    private void Run(Node owner, IEnumerator<Wait> routine) => Host?.Routines.Start(routine, owner);

    private static IEnumerator<Wait> After(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
