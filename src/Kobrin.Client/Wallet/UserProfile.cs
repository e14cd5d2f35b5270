using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The player's menu from the lobby's menu button: the avatar and number, and the way to the wallet, help, the
/// about page, the profile and how to play. Opening and closing it both ask for the profile again, so the lobby's
/// counters and the profile screen show what the server holds now.
/// </summary>
public sealed class UserProfile : WalletCard
{
    public const string TemplateName = "PR_UserProfile";
    private const float Height = 620, RowHeight = 72, FirstRow = 196;

    public readonly AvatarBadge avatar;
    public readonly Label mobileText;
    public readonly Button walletButton, helpButton, aboutButton, profileButton, howToPlayButton;
    private int rows;

    public UserProfile(KobrinApp app) : base(app, TemplateName, "Menu", Height)
    {
        avatar = Card.Add(new AvatarBadge().At(new Vector2(0, 0), new Vector2(Margin, 90), new Vector2(84, 84)));
        mobileText = Card.Add(Ui.Text("MobileText", "", 26, Ui.Ink, TextAlign.Left)
            .At(Vector2.Zero, new Vector2(Margin + 104, 112), new Vector2(CardWidth - 2 * Margin - 104, 40)));
        walletButton = Row("WalletButton", "Wallet", OnWalletClick);
        helpButton = Row("HelpButton", "Help & Support", OnHelpClick);
        aboutButton = Row("AboutButton", "About", OnAboutClick);
        profileButton = Row("ProfileButton", "My Profile", OnProfileClick);
        howToPlayButton = Row("HowToPlayButton", "How to Play", OnHowToPlayClick);
        CloseButton.OnClick += () =>
        {
            App.Track("fb_hamburger_crossclose_cta_clk");
            Close();
        };
    }

    /// <summary>Opens how to play; the lobby, whose popup it is, sets it. Unset, the entry says its screen is coming.</summary>
    public Action? HowToPlay { get; set; }

    /// <summary>Fills the menu from the profile in hand and asks the server for a fresh one.</summary>
    public void OnShown()
    {
        App.Track("fb_hamburger_screen_load");
        var player = App.Data.playersData;
        mobileText.Text = player?.mobileNumber ?? "";
        avatar.avatarID = player?.avatarID ?? 1;
        App.RestApi.GetUserDetails();
    }

    // A logout closes the menu too; the session it ended has nothing left to ask for.
    protected override void OnDestroy()
    {
        if (App.Data.ACCESS_TOKEN.Length > 0)
            App.RestApi.GetUserDetails();
        base.OnDestroy();
    }

    private void OnWalletClick() => CashWallet.OpenFromMenu(App);

    private void OnHelpClick()
    {
        App.Track("fb_hamburger_help_cta_clk");
        App.Popups?.InstantiateNeedHelpPrefab();
    }

    private void OnAboutClick()
    {
        App.Track("fb_hamburger_about_cta_clk");
        App.Options.UrlOpener.Open(App.Data.aboutUrl);
    }

    private void OnProfileClick()
    {
        App.Track("fb_hamburger_profile_cta_clk");
        App.Popups?.InstantiatePlayerProfilePrefab();
    }

    private void OnHowToPlayClick()
    {
        App.Track("fb_hamburger_howtoplay_cta_clk");
        if (HowToPlay is { } open)
            open();
        else
            App.Popups?.InstantiateComingSoonPopup();
    }

    private Button Row(string name, string caption, Action onClick)
    {
        var y = FirstRow + rows++ * (RowHeight + 12);
        var button = Card.Add(new Button(name, caption) { Color = Ui.Paper, CornerRadius = 18 }
            .At(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(CardWidth - 2 * Margin, RowHeight)));
        button.Label!.FontSize = 26;
        button.Label.Color = Ui.Violet;
        button.OnClick += onClick;
        return button;
    }
}
