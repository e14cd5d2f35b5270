using Kobrin.Client.Scenes;
using System.Globalization;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>Offers the gems of the pot to a player short of gems while the pot still has breaks left.</summary>
public sealed class PotBreak : LobbyPopup
{
    public const string TemplateName = "PR_Popup_PotBreak";

    public int potBreakRewardAmount;
    public readonly Label rewardText;
    public readonly Button okButton;

    public PotBreak(KobrinApp app) : base(app, TemplateName, 290, "Break The Pot", LobbyTheme.FreeRollColor)
    {
        rewardText = BodyText("Reward", 110, "");
        BodyText("Hint", 150, "Not enough gems for this entry.", 18, LobbyTheme.SoftInk);
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
    }

    public void SetReward(int amount)
    {
        potBreakRewardAmount = amount;
        app.Sound.Play("potBreakPrefab");
        rewardText.Text = "The pot holds " + Amounts.GemsIcon + amount.ToString(CultureInfo.InvariantCulture);
    }
}
