using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The payment notices at the foot of the wallet, numbered. With more than one, it shows the first and an arrow
/// that opens the panel upwards over the wallet to show them all, and closes it again.
/// </summary>
public sealed class AnnouncementPanel : Node
{
    public const string Category = "PAYMENT";
    public const string Heading = "Payment updates";
    private const float Side = 20, HeadingHeight = 48, Bottom = 16;

    public readonly Label announcementMessage;
    public readonly Button announcementArrowButton;
    public readonly Label arrowUp, arrowDown;
    private readonly List<string> lines = [];
    private string? measuredText;
    private float measuredWidth;

    public AnnouncementPanel() : base("AnnouncementPanel")
    {
        Add(new ImageNode("Back") { Color = new Color(255, 246, 222), CornerRadius = 22, FillParent = true });
        Add(Ui.Text("Heading", Heading, 22, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side, 8), new Vector2(300, 40)));
        announcementArrowButton = Add(new Button("ArrowButton") { Color = Ui.Gold, CornerRadius = 18 }
            .At(new Vector2(1, 0), new Vector2(-14, 8), new Vector2(36, 36)));
        arrowUp = announcementArrowButton.Add(Ui.Text("Up", "\u25B2", 18, Ui.Ink));
        arrowDown = announcementArrowButton.Add(Ui.Text("Down", "\u25BC", 18, Ui.Ink));
        arrowUp.FillParent = arrowDown.FillParent = true;
        announcementArrowButton.Active = false;
        arrowDown.Active = false;
        announcementMessage = Add(Ui.Text("Message", "", 19, Ui.Muted, TextAlign.Left)
            .At(Vector2.Zero, new Vector2(Side, HeadingHeight), new Vector2(0, 0)));
        announcementMessage.VerticalAlign = TextVerticalAlign.Top;
        announcementArrowButton.OnClick += OnAnnounceArrow;
    }

    /// <summary>The notices, numbered from 1 within their entry, one a line.</summary>
    public string Text => string.Join("\n", lines);

    public bool IsOpen { get; private set; }

    /// <summary>The notices of the reply's "PAYMENT" entries; none without data hides the panel.</summary>
    public void OnAnnouncementResponse(AnnouncementResponse response, Action<string> log)
    {
        if (response.data is null)
        {
            Active = false;
            return;
        }
        Active = true;
        var count = 0;
        foreach (var entry in response.data.system ?? [])
        {
            if (entry?.category != Category) continue;
            var messages = entry.message ?? [];
            count = messages.Count;
            for (var i = 0; i < messages.Count; i++)
            {
                lines.Add((i + 1).ToString(CultureInfo.InvariantCulture) + ". " + messages[i]);
                log(messages[i]);
            }
        }
        AdjustAnnoucementPanel(count);
        ShowLines();
    }

    /// <summary>More than one notice in the last entry: the arrow that opens the panel.</summary>
    public void AdjustAnnoucementPanel(int count)
    {
        if (count <= 1) return;
        announcementArrowButton.Active = true;
        arrowUp.Active = true;
        arrowDown.Active = false;
    }

    public void OnAnnounceArrow()
    {
        if (arrowUp.Active) IsOpen = true;
        else if (arrowDown.Active) IsOpen = false;
        else return;
        arrowUp.Active = !IsOpen;
        arrowDown.Active = IsOpen;
        ShowLines();
    }

    private void ShowLines() =>
        announcementMessage.Text = IsOpen || !announcementArrowButton.Active || lines.Count == 0 ? Text : lines[0];

    /// <summary>The panel grows upwards from its foot to the height of the lines it shows, measured when they change.</summary>
    public override void Draw(IRenderer renderer)
    {
        var width = Size.X - 2 * Side;
        if (ReferenceEquals(measuredText, announcementMessage.Text) && measuredWidth == width) return;
        measuredText = announcementMessage.Text;
        measuredWidth = width;
        announcementMessage.Size = new Vector2(width, 1);
        var textHeight = measuredText.Length == 0 ? 0 : announcementMessage.Measure(renderer).Y;
        announcementMessage.Size = new Vector2(width, textHeight);
        Size = Size with { Y = HeadingHeight + textHeight + Bottom };
    }
}
