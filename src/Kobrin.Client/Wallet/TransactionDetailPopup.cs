using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The frame of the history's detail popups: the movement's fields, a close cross and a help button that mails
/// support about this very transaction, its id in the subject.
/// </summary>
public abstract class TransactionDetailPopup : WalletCard
{
    protected const float FirstField = 96, FieldStep = 48;
    private const float Height = 500;

    public readonly Button needHelpButton;

    protected TransactionDetailPopup(KobrinApp app, string name, string heading) : base(app, name, heading, Height)
    {
        needHelpButton = Card.Add(Ui.Primary("NeedHelpButton", "NEED HELP", Ui.Violet).At(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(280, 72)));
        needHelpButton.OnClick += () =>
        {
            App.Track("fb_transhistory_popup_needhelp_clk");
            SupportMail.ShareViaEmail(App, MailTopic, "", TransactionId);
        };
        CloseButton.OnClick += () =>
        {
            App.Track("fb_transhistory_popup_close");
            Close();
        };
    }

    /// <summary>What the support mail is about; its subject carries it before the transaction id.</summary>
    protected abstract string MailTopic { get; }

    protected string TransactionId { get; set; } = "";

    protected Label Field(string name, string caption, int line) => AddField(name, caption, FirstField + line * FieldStep);

    protected void Opened() => App.Track("fb_transhistory_popup_load");
}
