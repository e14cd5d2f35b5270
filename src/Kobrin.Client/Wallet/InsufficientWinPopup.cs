/*
 * Shows a fixed notice about winnings too low to withdraw; the cross and the OK button both simply
 * close it.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>The winnings are below the minimum withdrawal.</summary>
public sealed class InsufficientWinPopup : MessagePopup
{
    public const string TemplateName = "PR_InsufficientWinnings";

    public readonly Button closeButton, okButton;

    /// <summary>
    /// The text names no amount, so a different minimum needs no change here.
    /// </summary>
    public InsufficientWinPopup(KobrinApp app)
        : base(app, "Insufficient winnings", "Your winnings are below the minimum withdrawal. Play cash tournaments to win more.", Ui.Gold, '$')
    {
        closeButton = AddCloseCross(Close);
        okButton = AddButton("OkButton", "OK", Ui.Green, Close);
    }
}
