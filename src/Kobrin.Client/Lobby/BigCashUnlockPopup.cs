/*
 * Shows a padlock, one fixed message and an OK button on the shared lobby popup frame; it reads no
 * game state, and the button goes straight to the inherited Close.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>Tells how the big-cash tier opens; its only action closes it.</summary>
public sealed class BigCashUnlockPopup : LobbyPopup
{
    public const string TemplateName = "PR_Popup_BigCashUnlock";

    public readonly Button okButton;

    public BigCashUnlockPopup(KobrinApp app) : base(app, TemplateName, 340, "BIG CASH", LobbyTheme.BigCashColor)
    {
        Add(new PadlockIcon { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(0, -50), Size = new(44, 52) });
        BodyText("Message", 190, "Play super cash games to unlock big cash");
        okButton = BottomButton("Ok", "OK", LobbyTheme.PlayButton);
        okButton.OnClick += Close;
    }
}
