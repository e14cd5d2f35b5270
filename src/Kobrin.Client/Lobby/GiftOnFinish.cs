using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The gift box at the end of a tier: it claims the next tier (super cash after the gems tier, big cash after super
/// cash) and flies the gems the claim's reply grants.
/// </summary>
public sealed class GiftOnFinish : LobbyPopup
{
    public const string TemplateName = "PR_Popup_GiftBox";
    public const string NotYetEarnedCode = "ER10409";

    public readonly Label message, txtReward;
    public readonly Button okButton;
    public readonly GiftBoxIcon giftBox;
    public bool isForSuperUnlock;
    private readonly RewardClaim claim;

    public GiftOnFinish(KobrinApp app) : base(app, TemplateName, 420, "Congratulations!", LobbyTheme.Gold)
    {
        claim = new RewardClaim(app, this);
        giftBox = panel.Add(new GiftBoxIcon { Position = new(PanelWidth / 2 - 55, 84), Size = new(110, 110) });
        message = BodyText("Message", 214, "", 24);
        txtReward = BodyLines("Reward", 252, "Opening your gift…", 20);
        okButton = BottomButton("Ok", "Let's go", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
        title.Color = LobbyTheme.Ink;
    }

    /// <summary>Takes the tier's look and sends the claim whose reply unlocks that tier.</summary>
    public void SetImages(bool isForSuperUnlock)
    {
        this.isForSuperUnlock = isForSuperUnlock;
        app.Sound.Play("GemsFromGift");
        message.Text = (isForSuperUnlock ? "SUPER CASH" : "BIG CASH") + " is unlocked";
        if (isForSuperUnlock)
            claim.Send<FreeRollResponse>(Constants.FREE_ROLL_RESPONSE, app.RestApi.sendFreeRollRequest, reply => reply.data?.reward_amount,
                [NotYetEarnedCode], OnGranted, OnRefused);
        else
            claim.Send<SuperCashResponse>(Constants.SUPER_CASH_RESPONSE, app.RestApi.sendSuperCashRequest, reply => reply.data?.reward_amount,
                [NotYetEarnedCode], OnGranted, OnRefused);
    }

    private void OnGranted(int amount)
    {
        txtReward.Text = "Your gift: " + Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems";
        if (amount <= 0) return;
        claim.Fly(giftBox.WorldRect.Center, amount, () =>
        {
            if (app.Popups?.getCurrentPopup() == this) Close();
        });
    }

    private void OnRefused(string text) => txtReward.Text = text;

    protected override void OnDestroy() => claim.Dispose();
}
