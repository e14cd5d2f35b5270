using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// Today's gems, offered once a lobby visit until collected. Collecting asks the server first; the gems its reply
/// grants fly to the header, and collecting lets the tier progression go on.
/// </summary>
public sealed class DailyRewardsHanlder : LobbyPopup
{
    public const string TemplateName = "PR_DailyReward";

    public int rewardAmount;
    public readonly Label txtReward, txtStatus;
    public readonly Button collectButton, okButton;
    public readonly GiftBoxIcon giftBox;
    private readonly RewardClaim claim;

    public DailyRewardsHanlder(KobrinApp app) : base(app, TemplateName, 420, "Daily Reward", LobbyTheme.FreeRollColor)
    {
        claim = new RewardClaim(app, this);
        giftBox = panel.Add(new GiftBoxIcon { Position = new(PanelWidth / 2 - 60, 84), Size = new(120, 120) });
        txtReward = BodyText("Reward", 222, "", 26);
        txtStatus = BodyLines("Status", 262, "Come back every day for more");
        collectButton = BottomButton("Collect", "Collect", LobbyTheme.PlayButton);
        collectButton.OnClick += CollectDailyRewards;
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
        okButton.Active = false;
    }

    public void SetReward(int amount)
    {
        rewardAmount = amount;
        app.Sound.Play("DailyRewardsAppear");
        txtReward.Text = Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems for today";
        app.Track("fb_dailyrewards_tap_load");
    }

    public void CollectDailyRewards()
    {
        app.Sound.Play("potBreakTap3");
        app.Track("fb_dailyrewards_tap_clk");
        collectButton.Active = false;
        txtStatus.Text = "Collecting…";
        claim.Send<DailyRewardResponse>(Constants.SERVER_Resp_DailyReward, app.RestApi.sendDailyRewardRequest,
            reply => reply.data?.reward_amount, [], OnGranted, OnRefused);
    }

    private void OnGranted(int amount)
    {
        txtReward.Text = "You got " + Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems!";
        txtStatus.Text = "";
        claim.Fly(giftBox.WorldRect.Center, amount, () =>
        {
            app.Data.isClickEnableAtLobby = true;
            // Another popup that came up over this one meanwhile is on top: closing would close that one, so the
            // player closes this one when it is back in front, or it would stay with no button to leave it by.
            if (app.Popups?.getCurrentPopup() == this) Close();
            else okButton.Active = true;
            OpenHowToPlayOnce();
        });
    }

    /// <summary>A player's first reward is followed by how to play, once.</summary>
    private void OpenHowToPlayOnce()
    {
        var data = app.Data;
        if ((data.playersData?.totalGamePlayed ?? 0) > 0 || data.Prefs.GetInt(StoreKeys.Tutorial) != 0) return;
        data.Prefs.SetInt(StoreKeys.Tutorial, 1);
        data.isClickEnableAtLobby = false;
        app.Popups?.InstantiateHowToPlay(null);
    }

    private void OnRefused(string message)
    {
        txtStatus.Text = message;
        okButton.Active = true;
    }

    protected override void OnDestroy()
    {
        claim.Dispose();
        app.Data.isClickEnableAtLobby = true;
        if ((app.Data.playersData?.totalGamePlayed ?? 0) < 1) return;
        app.Data.isBannerRequestFromCollect = true;
        app.RestApi.GetBannerOffer();
    }
}
