using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>Today's gems, offered once a lobby visit until collected; collecting them lets the tier progression go on.</summary>
public sealed class DailyRewardsHanlder : LobbyPopup
{
    public const string TemplateName = "PR_DailyReward";

    public int rewardAmount;
    public readonly Label txtReward;
    public readonly Button collectButton;

    public DailyRewardsHanlder(KobrinApp app) : base(app, TemplateName, 360, "Daily Reward", LobbyTheme.FreeRollColor)
    {
        panel.Add(new GiftBoxIcon { Position = new(PanelWidth / 2 - 40, 84), Size = new(80, 80) });
        txtReward = BodyText("Reward", 190, "");
        collectButton = BottomButton("Collect", "Collect", LobbyTheme.PlayButton);
        collectButton.OnClick += Collect;
    }

    public void SetReward(int amount)
    {
        rewardAmount = amount;
        app.Sound.Play("DailyRewardsAppear");
        txtReward.Text = Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems for today";
    }

    private void Collect()
    {
        app.Sound.Play("potBreakTap3");
        app.RestApi.sendDailyRewardRequest();
        app.Data.isClickEnableAtLobby = true;
        Close();
    }
}
