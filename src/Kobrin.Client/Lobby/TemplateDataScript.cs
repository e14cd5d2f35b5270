/*
 * Builds one lobby card's nodes once and then rewrites them for each lobby response.
 * TemplateContentData drives it: for a tournament it finds or creates the card, calls
 * StopHighlight and then Apply, and only afterwards decides on the lock overlay, the countdown and
 * a delayed StartHighlight. Clicks run from the buttons to OnEnter, OnDetails and OnLock, which
 * the list assigns. A countdown started by SetTournamentTimer comes back through timerEnded and
 * UnlockTimeEnded, upon which the list asks for a new response. Scale is shared with the list,
 * whose Update multiplies the card's height by it when stacking.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// One template card of the lobby. The card object is named with its template id, so a new lobby response
/// finds and updates it in place instead of building a new one.
/// </summary>
public sealed class TemplateDataScript : Node, MyTimerCallback
{
    public const string HighlightTrigger = "Highlight";
    private const string IdleClip = "Idle";
    private const float Pad = 18;
    private const float StripHeight = 50;
    /// <summary>
    /// The winners badge starts at 18 and is 140 wide, so it ends at 158 and the player count
    /// follows after a gap of 12.
    /// </summary>
    private const float PlayersBesideBadge = 170;

    /// <summary>
    /// Must stay equal to the number in the node's name: the list looks a card up by name but
    /// decides by this field whether the new response still holds it.
    /// </summary>
    public int template_id;
    public string templateCategory = "";
    public Tournament? tournamentData;
    /// <summary>
    /// Copied from the face in Apply; the list reads it after laying out the response, to load an
    /// ad once if some card is entered by one.
    /// </summary>
    public bool enableAd;
    /// <summary>
    /// Null until the first Apply; afterwards it belongs to the same response as tournamentData.
    /// </summary>
    public CardFace? Face { get; private set; }

    /// <summary>What the enter, details and lock buttons do; each new layout replaces them.</summary>
    public Action? OnEnter, OnDetails, OnLock;

    /// <summary>
    /// These nodes live as long as the card. A new response changes their text, colour, position or
    /// Active state but does not replace them, so a reference to one stays valid until the card is
    /// destroyed.
    /// </summary>
    public readonly RoundedPanel body;
    public readonly RoundedPanel templateHeaderImage;
    public readonly Label txtHeader;
    public readonly Label txtDescription;
    public readonly Label txtLockedNumber;
    public readonly Label txtAssuredWinner;
    public readonly Label maxTournamentPlayers;
    public readonly Label templateEntryTxt;
    public readonly Label txtEntryFee;
    public readonly Label firstPriceTxt;
    public readonly Node firstPriceGemsHolder;
    public readonly Label firstPriceGemsTxt;
    public readonly Node crossMarkObject;
    public readonly Node winnersBadge;
    public readonly Badge liveStatus;
    public readonly Node entryGems;
    public readonly Button templateButton;
    public readonly Button detailButton;
    public readonly LockOverlay lockOverlay;
    public readonly RoundedPanel greyCover;
    public readonly Node tournment_lock_timer;
    public readonly Label txtTimerDescription;
    public readonly Label txtLockTime;
    public readonly TimeTicker timeTicker;
    public readonly Button notifyButton;
    public readonly Node notifiedBell;
    public readonly Animator highlightAnimator;

    /// <summary>Raised when the unlock countdown runs out: the lobby is fetched again.</summary>
    public event Action<TemplateDataScript>? UnlockTimeEnded;

    /// <summary>
    /// The name is formatted with the invariant culture because CardOf builds its search key the
    /// same way; a different format here would make each response create a second card.
    /// </summary>
    public TemplateDataScript(int templateId) : base(templateId.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        template_id = templateId;
        Size = new Vector2(LobbyTheme.CardWidth, LobbyTheme.CardHeight);
        // With the pivot at the top middle, the highlight pulse widens the card to both sides and
        // grows it downwards while its top edge stays put.
        Pivot = new Vector2(0.5f, 0);
        Anchor = new Vector2(0.5f, 0);

        // Children are added from back to front: shadow, body, strip and texts first, the covers
        // last, so that a cover lies over what it hides.
        Add(new RoundedPanel("Shadow", LobbyTheme.CardShadow) { Position = new Vector2(0, 6), FillParent = true });
        body = Add(new RoundedPanel("Body", LobbyTheme.CardBody) { FillParent = true });
        templateHeaderImage = Add(new RoundedPanel("Header", LobbyTheme.FreeRollColor)
        {
            Size = new Vector2(LobbyTheme.CardWidth, StripHeight), SquareBottom = true,
        });
        // The title ends before the details button, the badge and the notify bell that share the strip.
        txtHeader = Add(LobbyUi.Text("Title", 26, Color.White, new Vector2(Pad, 10), new Vector2(LobbyTheme.CardWidth - 184 - Pad, 32), fit: true));
        // From here to the right edge the strip is shared: the badge starts 98 before the edge,
        // the 30 wide details button spans 136 to 106 before it, and the bell starts at 176. The
        // title ends at 184, so moving one of them means checking the others.
        liveStatus = Add(new Badge("Live", "LIVE", LobbyTheme.PlayButton, 84) { Position = new Vector2(LobbyTheme.CardWidth - 98, 12) });

        txtDescription = Add(LobbyUi.Text("Description", 18, LobbyTheme.SoftInk, new Vector2(Pad, StripHeight + 10), new Vector2(LobbyTheme.CardWidth - 2 * Pad, 24), fit: true));
        txtLockedNumber = Add(LobbyUi.Text("SecondLabel", 16, LobbyTheme.SoftInk, new Vector2(Pad, StripHeight + 34), new Vector2(LobbyTheme.CardWidth - 2 * Pad, 20), fit: true));

        Add(LobbyUi.Text("PrizeCaption", 16, LobbyTheme.SoftInk, new Vector2(Pad, 110), new Vector2(200, 20), "Prize Pool"));
        // The cash prize and the gems holder occupy the same spot; Apply shows exactly one of
        // them, depending on PaysGems.
        firstPriceTxt = Add(LobbyUi.Text("CashPrize", 34, LobbyTheme.Ink, new Vector2(Pad, 130), new Vector2(260, 40), fit: true));
        firstPriceGemsHolder = Add(new Node("GemsPrizeHolder") { Position = new Vector2(Pad, 130), Size = new Vector2(220, 40) });
        firstPriceGemsTxt = firstPriceGemsHolder.Add(LobbyUi.Text("GemsPrize", 34, LobbyTheme.Ink, Vector2.Zero, new Vector2(260, 40), fit: true));

        winnersBadge = Add(new Node("WinnersBadge") { Position = new Vector2(Pad, 176), Size = new Vector2(140, 26) });
        winnersBadge.Add(new RoundedPanel("Back", new Color(255, 243, 205)) { FillParent = true, Radius = 13 });
        txtAssuredWinner = winnersBadge.Add(LobbyUi.Text("Share", 15, new Color(160, 110, 0), new Vector2(12, 3), new Vector2(116, 20), "", TextAlign.Center, fit: true));
        maxTournamentPlayers = Add(LobbyUi.Text("Players", 15, LobbyTheme.SoftInk, new Vector2(PlayersBesideBadge, 179), new Vector2(120, 20), fit: true));

        entryGems = Add(new Node("FeeBadge") { Position = new Vector2(300, 104), Size = new Vector2(182, 96) });
        templateEntryTxt = entryGems.Add(LobbyUi.Text("FeeCaption", 15, LobbyTheme.SoftInk, new Vector2(0, 0), new Vector2(182, 20), "Entry", TextAlign.Center));
        templateButton = entryGems.Add(LobbyUi.PillButton("Enter", new Vector2(0, 26), new Vector2(182, 60), LobbyTheme.PlayButton));
        txtEntryFee = templateButton.Add(LobbyUi.Text("Fee", 24, Color.White, new Vector2(10, 15), new Vector2(162, 30), "", TextAlign.Center, fit: true));
        // Over ties the stroke to the fee label, so the position and size given here count only
        // while that label has no measured text.
        crossMarkObject = templateButton.Add(new StrikeMark { Position = new Vector2(18, 30), Size = new Vector2(60, 2), Over = txtEntryFee });

        detailButton = Add(LobbyUi.RoundButton("Details", new Vector2(LobbyTheme.CardWidth - 136, 10), 30, "i"));
        notifyButton = Add(LobbyUi.RoundButton("Notify", new Vector2(LobbyTheme.CardWidth - 166, 12), 26, "!"));
        notifyButton.Active = false;
        notifiedBell = Add(new Badge("Bell", "ON", LobbyTheme.Gold) { Position = new Vector2(LobbyTheme.CardWidth - 176, 12), Active = false });
        notifyButton.OnClick += OnNotifyClick;
        // The lambdas read the callback at click time, so the list can assign a new one without
        // subscribing again; while it is null a click does nothing.
        templateButton.OnClick += () => OnEnter?.Invoke();
        detailButton.OnClick += () => OnDetails?.Invoke();

        greyCover = Add(new RoundedPanel("GreyCover", LobbyTheme.GreyCover) { FillParent = true, Active = false });
        // Centred in the body below the strip, so it never sits on the description line.
        greyCover.Add(LobbyUi.Text("Soon", 24, Color.White, new Vector2(0, StripHeight + (LobbyTheme.CardHeight - StripHeight - 30) / 2), new Vector2(LobbyTheme.CardWidth, 30), "Coming soon", TextAlign.Center));

        lockOverlay = Add(new LockOverlay { Active = false });
        lockOverlay.lockButton.OnClick += () => OnLock?.Invoke();

        // Starts below the title strip, so the title and the status badge stay readable while the
        // countdown covers the rest.
        tournment_lock_timer = Add(new Node("LockTimer") { Position = new Vector2(0, StripHeight), Size = new Vector2(LobbyTheme.CardWidth, LobbyTheme.CardHeight - StripHeight), Active = false });
        tournment_lock_timer.Add(new RoundedPanel("Shade", LobbyTheme.LockShade) { FillParent = true, SquareTop = true });
        txtTimerDescription = tournment_lock_timer.Add(LobbyUi.Text("Condition", 18, Color.White, new Vector2(Pad, 26), new Vector2(LobbyTheme.CardWidth - 2 * Pad, 24), "", TextAlign.Center, fit: true));
        tournment_lock_timer.Add(LobbyUi.Text("UnlocksIn", 16, LobbyTheme.Gold, new Vector2(0, 62), new Vector2(LobbyTheme.CardWidth, 20), "Unlocks in", TextAlign.Center));
        txtLockTime = tournment_lock_timer.Add(LobbyUi.Text("Countdown", 40, Color.White, new Vector2(0, 88), new Vector2(LobbyTheme.CardWidth, 46), "", TextAlign.Center));
        timeTicker = tournment_lock_timer.Add(new TimeTicker());
        timeTicker.txt_time = txtLockTime;
        timeTicker.SetHideHoursIfZero(true);
        timeTicker.SetUpdateTimerOnResume(true);
        timeTicker.setStayOnEnd(false);
        // The end of the countdown is reported to timerEnded under this name.
        timeTicker.setMyTimerCallback(this, "TemplateUnlock");

        // One pulse takes 1.6 seconds, 0.8 up to 1.03 and 0.8 back to 1, so the loop joins without
        // a jump. The idle clip has no length and only puts the scale back to 1.
        var pulse = new Vector2(1.03f, 1.03f);
        highlightAnimator = new Animator(this)
            .AddClip(new AnimationClip(HighlightTrigger, 1.6, loop: true)
                .Scale(Vector2.One, pulse, 0, 0.8, Ease.SineInOut)
                .Scale(pulse, Vector2.One, 0.8, 0.8, Ease.SineInOut))
            .AddClip(new AnimationClip(IdleClip, 0).Scale(Vector2.One, Vector2.One, 0, 0));
    }

    public Button lockButton => lockOverlay.lockButton;
    public IReadOnlyList<Node> progresLevels => lockOverlay.progresLevels;

    /// <summary>Writes the record's texts and state onto the card (the layout steps that need no waiting).</summary>
    public void Apply(Tournament tournament, CardFace face)
    {
        tournamentData = tournament;
        Face = face;
        enableAd = face.EntersByAd;
        templateCategory = tournament.config?.category ?? "";
        txtHeader.Text = face.Title;
        txtDescription.Text = face.Description;
        // A missing label becomes an empty text. If the description is empty too, the comparison
        // below finds them equal and hides the line.
        txtLockedNumber.Text = tournament.label_text ?? "";
        // The description already carries the label; a second copy under it says nothing new.
        txtLockedNumber.Active = txtLockedNumber.Text != txtDescription.Text;
        // Only the cover for upcoming cards is decided here; the lock overlay and the countdown
        // are switched by the list after Apply, partly after a delay.
        greyCover.Active = face.Status == CardStatus.Upcoming;
        templateHeaderImage.Fill = LobbyTheme.HeaderColour(face);
        winnersBadge.Active = !face.PaysGems;
        txtAssuredWinner.Text = face.WinnersShare + "Winners";
        maxTournamentPlayers.Text = face.Players + " Players";
        // Without the winners badge the player count takes its place under the prize.
        maxTournamentPlayers.Position = maxTournamentPlayers.Position with { X = face.PaysGems ? Pad : PlayersBesideBadge };
        // Both covers get the condition text, because which of them will be shown is not settled
        // at this point.
        lockOverlay.lockedText.Text = face.ConditionText;
        txtTimerDescription.Text = face.ConditionText;
        txtEntryFee.Text = face.FeeText;
        // The stroke runs up to the first space of the fee text, so a text shown with it has to
        // begin with the former amount.
        crossMarkObject.Active = face.ShowStrikeThrough;
        // The caption is emptied rather than deactivated, and the button below keeps its fixed
        // place either way.
        templateEntryTxt.Text = face.ShowFeeCaption ? "Entry" : "";
        liveStatus.Active = true;
        // Locked cards read the same with or without a countdown; the button colour is kept for
        // live ones, so colour alone tells whether a card is open.
        liveStatus.Set(face.Status switch
        {
            CardStatus.Live => "LIVE",
            CardStatus.Upcoming => "SOON",
            _ => "LOCKED",
        }, face.Status == CardStatus.Live ? LobbyTheme.PlayButton : LobbyTheme.SoftInk);
        entryGems.Active = true;
        firstPriceGemsHolder.Active = face.PaysGems;
        firstPriceTxt.Active = !face.PaysGems;
        // Only the visible prize label is written; the hidden one may still hold the text of an
        // earlier response.
        if (face.PaysGems) firstPriceGemsTxt.Text = Amounts.GemsIcon + face.PrizeText;
        else firstPriceTxt.Text = face.PrizeText;
        SetFeeLabel(face.FeeText);
    }

    /// <summary>The ad-paid fee line changes from "Free" to "Play" once the ad of this template was watched.</summary>
    public void SetFeeLabel(string text) => txtEntryFee.Text = text;

    /// <summary>
    /// Setting Scale directly matters when the pulse is cut off midway or the card has no host: a
    /// leftover 1.02 would keep the card enlarged and the cards below it shifted.
    /// </summary>
    public void StopHighlight()
    {
        if (Host is not null) highlightAnimator.SetTrigger(IdleClip);
        Scale = Vector2.One;
    }

    /// <summary>
    /// Does nothing while the card is outside a running scene; the list calls it one second after
    /// Apply for faces marked Breathing.
    /// </summary>
    public void StartHighlight()
    {
        if (Host is not null) highlightAnimator.SetTrigger(HighlightTrigger);
    }

    /// <summary>Restarts the unlock countdown with that many milliseconds; minutes and seconds only while no hour is left.</summary>
    public void SetTournamentTimer(long milliseconds)
    {
        // A kept card may still be counting from the previous response, so that run is reset
        // before the new time is set and started.
        if (timeTicker.isRunningNow()) timeTicker.reset();
        timeTicker.setTime(milliseconds);
        timeTicker.start();
    }

    /// <summary>
    /// Called by the ticker through MyTimerCallback. The name is ignored because the card owns a
    /// single ticker; the card passes itself on instead.
    /// </summary>
    public void timerEnded(string timeTickerName) => UnlockTimeEnded?.Invoke(this);

    /// <summary>
    /// Swaps the button for the bell on this card only. Apply touches neither, so the bell stays
    /// through later responses for as long as the list keeps the card.
    /// </summary>
    private void OnNotifyClick()
    {
        notifyButton.Active = false;
        notifiedBell.Active = true;
    }
}
