/*
 * Shows a ticket number and a message under a drawn tick. The caller creates the popup and then
 * calls SetTicket, which fills in the texts and reports the screen as loaded. Both ways out run
 * OnOkay, so leaving by the cross is tracked like the button.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>The confirmation of a support ticket the server opened, with its number to quote.</summary>
public sealed class IssueRaisedPopup : WalletCard
{
    public const string TemplateName = "PR_IssueRaised";

    public readonly Label ticketText, messageText;
    public readonly Button okayButton;

    public IssueRaisedPopup(KobrinApp app) : base(app, TemplateName, "Issue Raised", 400)
    {
        Card.Add(new TickDisc().At(new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(84, 84)));
        ticketText = Card.Add(Ui.Text("TicketId", "", 30, Ui.Violet).At(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(CardWidth - 2 * Margin, 44)));
        messageText = Card.Add(Ui.Text("Message", "Our support team will get back to you soon.", 22, Ui.Muted)
            .At(new Vector2(0.5f, 0), new Vector2(0, 228), new Vector2(CardWidth - 2 * Margin, 60)));
        okayButton = Card.Add(Ui.Primary("OkayButton", "OKAY").At(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(240, 72)));
        okayButton.OnClick += OnOkay;
        CloseButton.OnClick += OnOkay;
    }

    /// <summary>
    /// A null ticket number leaves just "#", while a null or empty message keeps the default text
    /// set in the constructor.
    /// </summary>
    public void SetTicket(string? ticketId, string? message)
    {
        ticketText.Text = "#" + ticketId;
        if (!string.IsNullOrEmpty(message)) messageText.Text = message;
        App.Track("fb_help_issueraised_screen_load");
    }

    private void OnOkay()
    {
        App.Track("fb_help_issueraised_okay_cta_clk");
        Close();
    }

    private sealed class TickDisc() : Node("Tick")
    {
        public override void Draw(IRenderer renderer)
        {
            // The radius is half the node's width, so the 84 by 84 node gives a circle of radius
            // 42 that fills it.
            var rect = WorldRect;
            renderer.FillCircle(rect.Center, rect.Width / 2, Ui.Green);
            var size = renderer.MeasureText("\u2713", 52);
            // Subtracting half the measured size centres the tick: a glyph 40 wide starts 20 left
            // of the middle.
            renderer.DrawText("\u2713", rect.Center - size / 2, 52, Color.White);
        }
    }
}
