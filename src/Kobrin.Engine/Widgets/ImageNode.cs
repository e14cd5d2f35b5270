namespace Kobrin.Engine;

/// <summary>A textured rectangle tinted by the node's colour, or a plain (optionally rounded) rectangle without a texture.</summary>
public class ImageNode : Node
{
    public ImageNode(string? name = null, string? texture = null) : base(name)
    {
        Texture = texture;
        RaycastTarget = true;
    }

    /// <summary>Asset name of the texture; looked up every frame so a picture replaced under the same name shows at once.</summary>
    public string? Texture { get; set; }

    public float CornerRadius { get; set; }

    public override void Draw(IRenderer renderer) => DrawImage(renderer, WorldRect, WorldColor);

    protected void DrawImage(IRenderer renderer, Rect rect, Color color)
    {
        if (color.A == 0) return;
        if (Texture is null)
        {
            if (CornerRadius > 0) renderer.FillRoundedRect(rect, CornerRadius, color);
            else renderer.FillRect(rect, color);
            return;
        }
        var texture = renderer.GetTexture(Texture);
        if (texture.IsValid) renderer.DrawTexture(texture, rect, color);
    }

    /// <summary>Multiplies two colours channel by channel (pressed and disabled looks).</summary>
    protected static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
