using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Wallet;

/// <summary>The player's profile: name, number, joining date and game record, and the logout.</summary>
public sealed class PlayerGameProfile : WalletSheet
{
    public const string TemplateName = "PR_PlayerGameProfile";

    /// <summary>
    /// Every key that would let the next start of the app sign in as this player, or carry this player's free-roll
    /// progress into another account.
    /// </summary>
    public static readonly IReadOnlyList<string> LogoutKeys =
    [
        StoreKeys.FreeLevel(0), StoreKeys.FreeLevel(1), StoreKeys.FreeLevel(2), StoreKeys.FreeLevel(3),
        StoreKeys.FreeRoll, StoreKeys.AppLaunchCount,
        Constants.BEARER_TOKEN, Constants.REFRESH_TOKEN, Constants.ACCESS_TOKEN_KEY, StoreKeys.UserId,
    ];

    public readonly AvatarBadge avatar;
    public readonly Label userName, mobileNumber, joined, gamesPlayed, gamesWon, bestRank, totalWinnings;
    public readonly Button logoutButton;

    public PlayerGameProfile(KobrinApp app) : base(app, TemplateName, "My Profile")
    {
        var body = Page;
        avatar = body.Add(new AvatarBadge().At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 36), new Vector2(140, 140)));
        userName = body.Add(Ui.Text("UserName", "", 34, Ui.Ink).At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 192), new Vector2(Width - 60, 48)));
        mobileNumber = body.Add(Ui.Text("MobileNumber", "", 24, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 242), new Vector2(Width - 60, 34)));
        joined = body.Add(Ui.Text("Joined", "", 20, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 278), new Vector2(Width - 60, 30)));
        const float tileTop = HeaderHeight + 340, tileWidth = 225, tileHeight = 130, gap = 22;
        gamesPlayed = Tile("GamesPlayed", "Games Played", new Vector2(-(tileWidth + gap) / 2, tileTop));
        gamesWon = Tile("GamesWon", "Games Won", new Vector2((tileWidth + gap) / 2, tileTop));
        bestRank = Tile("BestRank", "Best Rank", new Vector2(-(tileWidth + gap) / 2, tileTop + tileHeight + gap));
        totalWinnings = Tile("TotalWinnings", "Total Winnings", new Vector2((tileWidth + gap) / 2, tileTop + tileHeight + gap));
        logoutButton = body.Add(Ui.Primary("LogoutButton", "LOGOUT", Ui.Warning)
            .At(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(300, 76)));
        logoutButton.OnClick += OnLogOutClick;
        BackButton.OnClick += () =>
        {
            Close();
            App.Track("fb_userprofile_back_button_clk");
        };

        Label Tile(string name, string caption, Vector2 centre)
        {
            var tile = body.Add(new ImageNode(name + "Tile") { Color = Color.White, CornerRadius = 22 }
                .At(new Vector2(0.5f, 0), centre, new Vector2(tileWidth, tileHeight)));
            tile.Add(Ui.Text(name + "Caption", caption, 20, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(tileWidth - 20, 30)));
            return tile.Add(Ui.Text(name, "", 34, Ui.Violet).At(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(tileWidth - 20, 50)));
        }
    }

    public void OnShown()
    {
        if (App.Data.playersData is { } player)
        {
            userName.Text = player.userName ?? "";
            mobileNumber.Text = player.mobileNumber ?? "";
            joined.Text = JoinedText(player.timeOfJoinGame);
            gamesPlayed.Text = Number(player.totalGamePlayed);
            gamesWon.Text = Number(player.totalGameWon);
            bestRank.Text = player.bestRank > 0 ? "#" + Number(player.bestRank) : "-";
            totalWinnings.Text = Constants.RuppesIcon + player.totalWinnings.ToString(CultureInfo.InvariantCulture);
            avatar.avatarID = player.avatarID;
        }
        App.Track("fb_userprofile_screen_load");
    }

    /// <summary>
    /// Ends the session on this device and on the server: the server is told to revoke both tokens, and every
    /// stored key that could sign the next start in again is deleted, with the tokens in memory, before the
    /// login screen opens, so that it finds nothing to carry over.
    /// </summary>
    public void OnLogOutClick()
    {
        var data = App.Data;
        if (!data.CheckInternetConnection())
        {
            App.Popups?.ShowNetworkLostPopup(true);
            return;
        }
        App.RestApi.PostLogout();
        foreach (var key in LogoutKeys)
            data.Prefs.DeleteKey(key);
        data.Player = new PlayerSession { AppVersion = data.AppVersion };
        data.superLevelPlayed = 0;
        data.freeLevelPlayed = 0;
        data.bigCashUnlocked = false;
        data.superCashUnlocked = false;
        var popups = App.Popups;
        popups?.HidePopup();
        popups?.HidePopup();
        App.SceneHandler.LoadScene(SceneNames.Login, 0.5f, 0);
        data.Prefs.SetInt(StoreKeys.AppLaunchCount, data.Prefs.GetInt(StoreKeys.AppLaunchCount) + 1);
        App.Track("fb_userprofile_logout_button_clk");
    }

    /// <summary>The joining day as people write it; a text that is no time is shown as it came.</summary>
    public static string JoinedText(string? time) =>
        string.IsNullOrEmpty(time) ? ""
        : "Joined " + (DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToString("dd MMM yyyy", CultureInfo.InvariantCulture)
            : time);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
