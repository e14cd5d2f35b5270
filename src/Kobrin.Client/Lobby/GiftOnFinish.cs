using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The gift box at the end of a tier: it opens super cash (after the gems tier) or big cash (after super cash).</summary>
public sealed class GiftOnFinish : LobbyPopup
{
    public const string TemplateName = "PR_Popup_GiftBox";

    public readonly Label message;
    public readonly Button okButton;
    public bool isForSuperUnlock;

    public GiftOnFinish(KobrinApp app) : base(app, TemplateName, 380, "Congratulations!", LobbyTheme.Gold)
    {
        panel.Add(new GiftBoxIcon { Position = new(LobbyPopup.PanelWidth / 2 - 50, 84), Size = new(100, 100) });
        message = BodyText("Message", 210, "");
        okButton = BottomButton("Ok", "Let's go", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
    }

    public void SetImages(bool isForSuperUnlock)
    {
        this.isForSuperUnlock = isForSuperUnlock;
        app.Sound.Play("GemsFromGift");
        message.Text = (isForSuperUnlock ? "SUPER CASH" : "BIG CASH") + " is unlocked";
        panel.Find("TitleStrip")!.Find("Title")!.Color = LobbyTheme.Ink;
    }
}
