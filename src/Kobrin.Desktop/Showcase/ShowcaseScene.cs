/*
 * Builds a demonstration page from fixed sample data, which Program loads in place of the game and
 * without starting a server. The constructor adds the page background, then one section per method
 * from top to bottom, and last the popup handler; OnLoad then opens the welcome popup. Sections
 * sit at absolute positions on a 540 wide layout, so making one taller means moving those below
 * it. Widgets act only through the event handlers attached here, which change nearby labels or
 * reopen the popup.
 */
using Kobrin.Client.Presentation;
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>What the window shows until the app's own scenes exist: every widget of the engine and a popup on the stack.</summary>
public sealed class ShowcaseScene : Scene
{
    public const string SceneName = "Showcase";

    private static readonly (string Title, string Entry, string Prize)[] TierCards =
    [
        ("Gems", "Entry 10 <sprite name=ST_Gem_HUD>", "Win 500 <sprite name=ST_Gem_HUD>"),
        ("SUPER", "Entry $10", "Win $250"),
        ("BIG CASH", "Entry $49", "Win $5,000"),
        ("Free roll", "<sprite name=Ads> Watch an ad", "Win $100"),
        ("Daily", "Free today", "Win 50 <sprite name=ST_Gem_HUD>"),
    ];

    private static readonly string[] Players = ["Aarav", "Diya", "Kabir", "Meera", "Rohan", "Isha", "Vihaan", "Anaya", "Arjun", "Saanvi", "Reyansh", "Kiara"];

    private readonly PrefabsPopupHandler popups;

    public ShowcaseScene() : base(SceneName)
    {
        Add(new ImageNode("Page") { FillParent = true, Color = ShowcaseTheme.Page, RaycastTarget = false });
        Header();
        Tiers();
        Tournament();
        Withdraw();
        Leaderboard();
        // The handler knows the popup by its template name and gets a factory for it; ShowWelcome
        // looks in the stack under the same name, so the two must stay equal.
        popups = Add(new PrefabsPopupHandler
        {
            popupsHolder = new PopupsHolder { popups = [PopupTemplate.Of(WelcomePopup.TemplateName, () => new WelcomePopup())] },
        });
    }

    public override void OnLoad() => ShowWelcome();

    /// <summary>
    /// Runs on load and again on each tap on Tips. The stack is checked first so that a welcome
    /// popup already there does not get a second copy on top.
    /// </summary>
    private void ShowWelcome()
    {
        if (popups.checkPopupExistInStack(WelcomePopup.TemplateName) is null) popups.OpenPopup<WelcomePopup>(playSound: true);
    }

    private void Header()
    {
        var bar = Add(new ImageNode("Header") { Size = new(540, 132), Color = ShowcaseTheme.Brand });
        ShowcaseTheme.Text(bar, "Kobrin", 28, 34, 42, ShowcaseTheme.OnBrand);
        ShowcaseTheme.Text(bar, "Skill ludo tournaments", 30, 88, 18, new Color(220, 212, 255));
        var pill = bar.Add(new ImageNode("Balance") { Position = new(318, 42), Size = new(196, 48), Color = new Color(124, 94, 222), CornerRadius = 24 });
        // The text box has the pill's own size, 196 by 48, so centring the text in the box centres
        // it in the pill.
        var balance = ShowcaseTheme.Text(pill, "<sprite name=ST_Gem_HUD> 1,250   $540", 0, 0, 21, ShowcaseTheme.OnBrand, width: 196, height: 48);
        balance.Align = TextAlign.Center;
        balance.VerticalAlign = TextVerticalAlign.Middle;
    }

    private void Tiers()
    {
        ShowcaseTheme.Text(this, "Tournaments", 28, 152, 23, ShowcaseTheme.Ink);
        ShowcaseTheme.Text(this, "swipe \u2192", 432, 156, 17, ShowcaseTheme.Muted);
        // Five cards of 188 with four gaps of 14 take 996, more than the 526 of the view, so there
        // is something to swipe.
        var row = Add(new ScrollView("TierRow", vertical: false) { Position = new(14, 186), Size = new(526, 156), Padding = 8, Spacing = 14 });
        for (int i = 0; i < TierCards.Length; i++)
        {
            var (title, entry, prize) = TierCards[i];
            // The colour is indexed without wrapping round, so ShowcaseTheme.Tiers needs at least
            // as many entries as TierCards; a further card without a colour would throw while the
            // scene is built.
            var card = row.Content.Add(new Card($"Tier_{title}", 0, 0, 188, 0, ShowcaseTheme.Tiers[i]));
            ShowcaseTheme.Text(card, title, 18, 16, 25, ShowcaseTheme.OnBrand);
            ShowcaseTheme.Text(card, entry, 18, 58, 18, new Color(255, 255, 255, 220), width: 160);
            ShowcaseTheme.Text(card, prize, 18, 92, 23, ShowcaseTheme.OnBrand, width: 160);
        }
    }

    private void Tournament()
    {
        var card = Add(new Card("Tournament", 20, 360, 500, 236, ShowcaseTheme.Card));
        card.Add(new ImageNode("GemIcon", "ST_Gem_HUD") { Position = new(22, 22), Size = new(64, 64) });
        ShowcaseTheme.Text(card, "Ludo Sprint", 102, 22, 27, ShowcaseTheme.Ink);
        ShowcaseTheme.Text(card, "Prize pool $1,000 \u2022 entry 10 <sprite name=ST_Gem_HUD>", 102, 60, 18, ShowcaseTheme.Muted, width: 380);

        var sound = card.Add(new Toggle("SoundToggle") { Position = new(22, 112), Size = new(40, 40), Color = ShowcaseTheme.BrandSoft, CornerRadius = 12 });
        var check = sound.Add(new ImageNode("Check") { FillParent = true, Color = ShowcaseTheme.Brand, CornerRadius = 12, RaycastTarget = false });
        var tick = ShowcaseTheme.Text(check, "\u2713", 0, 0, 24, ShowcaseTheme.OnBrand, width: 40, height: 40);
        tick.Align = TextAlign.Center;
        tick.VerticalAlign = TextVerticalAlign.Middle;
        sound.Checkmark = check;
        // Set before the handler below is attached, so the label does not get its first text from
        // the event: it is written as "Sound on" by hand and must agree with this value.
        sound.IsOn = true;
        var soundText = ShowcaseTheme.Text(card, "Sound on", 74, 120, 20, ShowcaseTheme.Ink);
        sound.OnValueChanged += on => soundText.Text = on ? "Sound on" : "Sound off";

        var musicText = ShowcaseTheme.Text(card, "Music 70%", 262, 104, 16, ShowcaseTheme.Muted);
        // Initialisers run in the order written, so the range 0 to 100 is in place before Value is
        // set. The handler comes later, which is why the label above spells out the same 70.
        var music = card.Add(new Slider("MusicSlider")
        {
            Position = new(262, 126), Size = new(214, 30), Min = 0, Max = 100, WholeNumbers = true, Value = 70,
            TrackColor = ShowcaseTheme.BrandSoft, FillColor = ShowcaseTheme.Brand, HandleColor = ShowcaseTheme.Brand,
        });
        music.OnValueChanged += v => musicText.Text = $"Music {v:0}%";

        var play = ShowcaseTheme.Button(card, "PlayButton", "Play now", 22, 170, 300, 48, ShowcaseTheme.Brand, ShowcaseTheme.OnBrand);
        // Only the label changes; nothing in this scene starts a game or puts the old text back.
        play.OnClick += () => play.Label!.Text = "Joining\u2026";
        var tips = ShowcaseTheme.Button(card, "TipsButton", "Tips", 338, 170, 140, 48, ShowcaseTheme.BrandSoft, ShowcaseTheme.Brand);
        // The popups field is still unassigned when this line runs, as the constructor fills it
        // after the sections. That works because ShowWelcome reads the field when the button is
        // clicked.
        tips.OnClick += ShowWelcome;
    }

    private void Withdraw()
    {
        var card = Add(new Card("Withdraw", 20, 616, 500, 150, ShowcaseTheme.Card));
        ShowcaseTheme.Text(card, "Withdraw winnings", 22, 18, 22, ShowcaseTheme.Ink);
        var amount = card.Add(new InputField("AmountField")
        {
            Position = new(22, 56), Size = new(300, 52), Numeric = true, MaxLength = 6, Placeholder = "Amount, min \u20B9100",
            Color = ShowcaseTheme.Field, CornerRadius = 14, FontSize = 22, TextPadding = 16, TextColor = ShowcaseTheme.Ink, PlaceholderColor = ShowcaseTheme.Muted,
        });
        ShowcaseTheme.Button(card, "WithdrawButton", "Withdraw", 338, 56, 140, 52, ShowcaseTheme.Money, ShowcaseTheme.OnBrand);
        var note = ShowcaseTheme.Text(card, "Cash balance $540", 22, 118, 17, ShowcaseTheme.Muted, width: 456);
        // Clearing the field brings the balance line back; typing 250 gives "You will receive
        // $250".
        amount.OnValueChanged += text => note.Text = text.Length == 0 ? "Cash balance $540" : $"You will receive ${text}";
    }

    private void Leaderboard()
    {
        ShowcaseTheme.Text(this, "Leaderboard", 28, 786, 23, ShowcaseTheme.Ink);
        Add(new Card("LeaderboardCard", 20, 822, 500, 328, ShowcaseTheme.Card));
        // Has the same rectangle as the card added just before it, so the rows scroll over that
        // card; move or resize both together. Twelve rows of 62 with gaps of 8 take 832, well over
        // the visible 328.
        var list = Add(new ScrollView("Leaderboard", vertical: true) { Position = new(20, 822), Size = new(500, 328), Padding = 10, Spacing = 8 });
        for (int i = 0; i < Players.Length; i++)
        {
            var row = list.Content.Add(new ImageNode($"Row_{i + 1}") { Size = new(0, 62), Color = ShowcaseTheme.Row, CornerRadius = 16 });
            ShowcaseTheme.Text(row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, 20, 20, ShowcaseTheme.Muted);
            // Colours wrap round here, since there can be more players than tier colours.
            var avatar = row.Add(new ImageNode("Avatar") { Position = new(52, 11), Size = new(40, 40), Color = ShowcaseTheme.Tiers[i % ShowcaseTheme.Tiers.Length], CornerRadius = 20 });
            // Takes the first character as the initial, so an empty name in Players would throw.
            var initial = ShowcaseTheme.Text(avatar, Players[i][..1], 0, 0, 20, ShowcaseTheme.OnBrand, width: 40, height: 40);
            initial.Align = TextAlign.Center;
            initial.VerticalAlign = TextVerticalAlign.Middle;
            ShowcaseTheme.Text(row, Players[i], 106, 10, 20, ShowcaseTheme.Ink);
            // Falls by 37 a row, from 980 for the first player to 573 for the twelfth.
            ShowcaseTheme.Text(row, $"{980 - i * 37} points", 106, 36, 15, ShowcaseTheme.Muted);
            // The first three rows win $150, $100 and $50; from the fourth on the prize is in
            // gems, from 45 down to 5 in the twelfth. The 12 matches the length of Players, so a
            // thirteenth name would show 0.
            var prize = ShowcaseTheme.Text(row, i < 3 ? $"${(3 - i) * 50}" : $"{(12 - i) * 5} <sprite name=ST_Gem_HUD>", 330, 0, 20, ShowcaseTheme.Money, width: 134, height: 62);
            prize.Align = TextAlign.Right;
            prize.VerticalAlign = TextVerticalAlign.Middle;
        }
    }
}
