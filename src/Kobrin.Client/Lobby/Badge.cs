using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A small pill with a word on it ("LIVE").</summary>
public sealed class Badge : Node
{
    public Badge(string name, string text, Color fill) : base(name)
    {
        Size = new Vector2(70, 26);
        Add(new RoundedPanel("Back", fill) { FillParent = true, Radius = 13 });
        Add(LobbyUi.Text("Text", 15, Color.White, new Vector2(0, 4), Size, text, TextAlign.Center));
    }
}
