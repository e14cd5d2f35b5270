/*
 * Draws a fixed-size pill from a rounded panel with a centred label over it; Set changes word and
 * colour but not the width, so a longer word must fit the width given at construction.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A small pill with a word on it ("LIVE").</summary>
public sealed class Badge : Node
{
    private readonly RoundedPanel back;

    public Badge(string name, string text, Color fill, float width = 70) : base(name)
    {
        // Set before the label is built, because the label takes this size.
        Size = new Vector2(width, 26);
        back = Add(new RoundedPanel("Back", fill) { FillParent = true, Radius = 13 });
        Label = Add(LobbyUi.Text("Text", 15, Color.White, Vector2.Zero, Size, text, TextAlign.Center));
    }

    public Label Label { get; }

    public void Set(string text, Color fill)
    {
        Label.Text = text;
        back.Fill = fill;
    }
}
