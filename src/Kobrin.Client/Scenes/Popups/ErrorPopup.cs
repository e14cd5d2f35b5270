/*
 * Fills a message popup with one of two texts, chosen by the error code. It is created blank, so
 * ErrorHanlder has to run before the popup says anything.
 */
using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Scenes.Popups;

/// <summary>A game could not be set up: either no tournament seat was found yet, or the set-up itself failed.</summary>
public sealed class ErrorPopup : MessagePopup
{
    public const string FindingTournamentCode = "ER33008";

    public ErrorPopup(KobrinApp app) : base(app, "", "", Ui.Violet, 'i')
    {
        AddButton("CloseButton", "CLOSE", Ui.Green, Close);
    }

    /// <summary>
    /// Stays false for ER33008 and turns true for any other code; it is not set back.
    /// </summary>
    public bool IsInitError { get; private set; }

    public void ErrorHanlder(string errorCode, string errorMsg)
    {
        App.Log.LogMessage("====Error Popup====");
        if (errorCode == FindingTournamentCode)
        {
            // Falls back to "Tournament" without a selected tournament or header text. The
            // errorMsg argument is not shown here.
            Heading.Text = App.Data.selectedTournament?.header_text ?? "Tournament";
            Message.Text = "We are still finding players for this tournament. Please try again in a little while.";
            App.Track("fb_gameboard_findingtournament_popup_load", errorCode);
            return;
        }
        IsInitError = true;
        Heading.Text = "Game could not start";
        Message.Text = errorMsg;
        App.Track("fb_gameboard_initgame_error", errorCode);
    }
}
