using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// One sticker of the offer row: a rounded tile with its icon (a drawn one, or a picture from the server), a
/// ribbon with its caption or the uses left, and the locked rule (a padlock and the games still needed).
/// </summary>
public sealed class OfferCardData : Button
{
    public const float Width = 84;
    public const float Side = 68;
    private const float RibbonHeight = 20;

    public readonly ImageNode icon;
    public readonly RoundedPanel numberLeftImage;
    public readonly Label txtNumberLeft;
    public readonly Node lockedRule;
    public readonly Label txtGamesPlayed;
    public string title = "";

    public OfferCardData(string name, Color fill) : base(name)
    {
        Size = new Vector2(Width, Side);
        Color = fill;
        CornerRadius = 16;
        icon = Add(new ImageNode("Icon") { Position = new(6, 4), Size = new(Width - 12, Side - 18), Color = Color.Transparent, RaycastTarget = false });
        numberLeftImage = Add(new RoundedPanel("NumberLeft", LobbyTheme.Ink) { Position = new(4, Side - RibbonHeight + 6), Size = new(Width - 8, RibbonHeight), Radius = 10 });
        txtNumberLeft = numberLeftImage.Add(LobbyUi.Text("Text", 13, Color.White, new(4, 0), new(Width - 16, RibbonHeight), "", TextAlign.Center, fit: true));
        // Light enough that the offer shows through its lock.
        lockedRule = Add(new RoundedPanel("LockedRule", LobbyTheme.LockShade with { A = 170 }) { Size = new(Width, Side), Radius = 16 });
        lockedRule.Add(new PadlockIcon { Position = new(Width / 2 - 11, 8), Size = new(22, 26) });
        txtGamesPlayed = lockedRule.Add(LobbyUi.Text("GamesPlayed", 13, Color.White, new(2, 38), new(Width - 4, 18), "", TextAlign.Center, fit: true));
        lockedRule.Active = false;
    }

    /// <summary>Puts a drawn icon in the tile in place of a picture, inset by that margin for a shape that reaches past its box.</summary>
    public T SetDrawnIcon<T>(T drawn, float inset = 0) where T : Node
    {
        var side = icon.Size.Y - 2 * inset;
        drawn.Size = new Vector2(side, side);
        drawn.Position = new Vector2((Width - side) / 2, icon.Position.Y + inset);
        Insert(icon.SiblingIndex + 1, drawn);
        return drawn;
    }

    /// <summary>Shows the picture registered under that texture name, fitted to the tile without stretching.</summary>
    public void ShowPicture(string texture, Vector2 naturalSize)
    {
        var box = new Vector2(Width - 8, Side - 8);
        var scale = naturalSize.X > 0 && naturalSize.Y > 0 ? MathF.Min(box.X / naturalSize.X, box.Y / naturalSize.Y) : 1;
        var size = naturalSize.X > 0 && naturalSize.Y > 0 ? naturalSize * scale : box;
        icon.Texture = texture;
        icon.Size = size;
        icon.Position = (new Vector2(Width, Side) - size) / 2;
        icon.Color = Color.White;
    }
}
