using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>The player's avatar: picture number <see cref="avatarID"/> of the set, drawn as a coloured disc with its number.</summary>
public sealed class AvatarBadge : Node
{
    private static readonly Color[] Pictures =
        [new(234, 84, 85), new(45, 156, 219), new(39, 174, 96), new(242, 153, 74), new(155, 81, 224), new(235, 87, 170)];

    public AvatarBadge() : base("playerImg") { }

    public int avatarID = 1;

    /// <summary>Element avatarID − 1 of the pictures; an id outside the set shows the first.</summary>
    public Color Picture => avatarID >= 1 && avatarID <= Pictures.Length ? Pictures[avatarID - 1] : Pictures[0];

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        renderer.FillCircle(rect.Center, rect.Width / 2, Color.White);
        renderer.FillCircle(rect.Center, rect.Width / 2 - 3, Picture);
    }
}
