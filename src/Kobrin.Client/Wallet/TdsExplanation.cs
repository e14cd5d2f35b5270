using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.Wallet;

/// <summary>One of the TDS details' explanations: a heading, its text and an OK button, each reporting its opening and closing.</summary>
public abstract class TdsExplanation : MessagePopup
{
    protected TdsExplanation(KobrinApp app, string title, string text, string loadEvent, string closeEvent) : base(app, title, text, Ui.Link, 'i')
    {
        AddButton("OkButton", "OK", Ui.Green, () =>
        {
            App.Track(closeEvent);
            Close();
        });
        app.Track(loadEvent);
    }
}
