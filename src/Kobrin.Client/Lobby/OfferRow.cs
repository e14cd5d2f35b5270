using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The row of offer stickers above the cards; the gems-factory sticker shows while the gems tier runs.</summary>
public sealed class OfferRow : Node
{
    public readonly Button gemsFactorySticker;

    public OfferRow() : base("OfferRow")
    {
        Size = new Vector2(LobbyTheme.ScreenWidth, LobbyTheme.OfferRowHeight);
        gemsFactorySticker = Add(LobbyUi.PillButton("GemsFactory", new(20, 12), new(250, 56), LobbyTheme.FreeRollColor));
        gemsFactorySticker.Add(LobbyUi.Text("Caption", 20, Color.White, new(0, 0), new(250, 56),
            Amounts.GemsIcon + " Gems Factory", TextAlign.Center));
        gemsFactorySticker.Active = false;
    }

    public void ShowGemsFactory(bool shown) => gemsFactorySticker.Active = shown;
}
