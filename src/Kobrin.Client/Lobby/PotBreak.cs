using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The pot: three taps break it, the break is asked of the server, and only the gems its reply grants fly to the
/// header. A pot that is locked or used up, or a break that gets no answer, says so and pays nothing.
/// </summary>
public sealed class PotBreak : LobbyPopup
{
    public const string TemplateName = "PR_Popup_PotBreak";
    public const string LockedCode = "ER10423";
    public const string EmptyCode = "ER10429";

    public int potBreakRewardAmount;
    public readonly Button potButton, crossButton, okButton;
    public readonly PotIcon potIcon;
    public readonly Label rewardText, hintText;
    private readonly RewardClaim claim;

    public PotBreak(KobrinApp app) : base(app, TemplateName, 500, "Break The Pot", LobbyTheme.SuperBigCashColor)
    {
        claim = new RewardClaim(app, this);
        crossButton = CrossButton();
        crossButton.OnClick += OnCross;
        rewardText = BodyText("Reward", 84, "", 26);
        // The panel's own colour, not a clear one: a node's children are drawn with its alpha.
        potButton = panel.Add(new Button("Pot") { Position = new((PanelWidth - 200) / 2, 124), Size = new(200, 200), Color = LobbyTheme.PopupPanel });
        potIcon = potButton.Add(new PotIcon { Size = new(200, 200) });
        potButton.OnClick += OnPotClick;
        hintText = BodyLines("Hint", 336, "", 20, height: 64);
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += OnCross;
        okButton.Active = false;
    }

    /// <summary>Taps counted so far; at most three.</summary>
    public int TapCount { get; private set; }

    public bool Waiting => claim.Waiting;

    public void SetReward(int amount)
    {
        potBreakRewardAmount = amount;
        app.Sound.Play("potBreakPrefab");
        rewardText.Text = "Break it for " + Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems";
        hintText.Text = "Tap the pot " + PotIcon.TapsToBreak.ToString(CultureInfo.InvariantCulture) + " times to break it!";
        app.Track("fb_breakthepot_load");
    }

    public void OnPotClick()
    {
        if (TapCount >= PotIcon.TapsToBreak) return;
        TapCount++;
        potIcon.Cracks = TapCount;
        // The sound table has one tap sound, and the breaking tap's own.
        app.Sound.Play(TapCount < PotIcon.TapsToBreak ? "potBreakTap" : "potBreakTap3");
        app.Track("fb_breakthepot_taponpot_clk");
        if (Host is { } host)
        {
            potIcon.Scale = new(1.12f, 1.12f);
            host.Tweens.Scale(potIcon, 1f, 0.2, Ease.SineOut);
        }
        if (TapCount < PotIcon.TapsToBreak)
        {
            hintText.Text = (PotIcon.TapsToBreak - TapCount).ToString(CultureInfo.InvariantCulture) + " more!";
            return;
        }
        hintText.Text = "Breaking the pot…";
        crossButton.Active = false;
        claim.Send<BreakPotResponse>(Constants.BREAK_POT_RESPONSE, app.RestApi.sendBreakPotRequest,
            reply => reply.data is { reward_type: 1 } data ? data.reward_amount : null, [LockedCode, EmptyCode], OnGranted, OnRefused);
    }

    private void OnGranted(int amount)
    {
        app.Track("fb_breakthepot_gemscollected_status");
        rewardText.Text = "You got " + Amounts.GemsIcon + " " + amount.ToString(CultureInfo.InvariantCulture) + " gems!";
        hintText.Text = "";
        claim.Fly(potButton.WorldRect.Center, amount, () =>
        {
            app.Data.isClickEnableAtLobby = true;
            if (app.Popups?.getCurrentPopup() == this) Close();
        });
    }

    private void OnRefused(string message)
    {
        potIcon.Cracks = 0;
        hintText.Text = message;
        crossButton.Active = true;
        okButton.Active = true;
        // The sticker shows the server's count again, whatever this break was told.
        app.RestApi.GetLobbyTournaments();
    }

    private void OnCross()
    {
        app.Track("fb_breakthepot_crossclose_clk");
        app.Data.isClickEnableAtLobby = true;
        Close();
    }

    protected override void OnDestroy()
    {
        claim.Dispose();
        app.Data.isClickEnableAtLobby = true;
    }
}
