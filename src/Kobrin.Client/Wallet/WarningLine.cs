using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>A popup's warning: a red heading with its text beneath, hidden until a refusal or a check fills it.</summary>
public sealed class WarningLine : Node
{
    public WarningLine(string name, string heading) : base(name)
    {
        Heading = Add(Ui.Text("WarningHeading", heading, 22, Ui.Warning, TextAlign.Left).At(Vector2.Zero, Vector2.Zero, new Vector2(0, 30)));
        Text = Add(Ui.Text("WarningText", "", 19, Ui.Warning, TextAlign.Left).At(Vector2.Zero, new Vector2(0, 30), new Vector2(0, 48)));
        Text.VerticalAlign = TextVerticalAlign.Top;
        Text.Wrap = true;
        Active = false;
    }

    public Label Heading { get; }
    public Label Text { get; }

    /// <summary>A server text through <see cref="WarningText"/>: a heading before a colon replaces the heading shown.</summary>
    public void ShowServerText(string? message)
    {
        var (heading, text) = WarningText.Split(message);
        if (heading is not null) Heading.Text = heading;
        Text.Text = text;
        Active = true;
    }

    public void Show(string text)
    {
        Text.Text = text;
        Active = true;
    }

    public void Hide() => Active = false;

    public override void Update(double dt)
    {
        // The texts follow the width the popup gives the line.
        Heading.Size = new Vector2(Size.X, Heading.Size.Y);
        Text.Size = new Vector2(Size.X, Text.Size.Y);
    }
}
