namespace Kobrin.Engine;

/// <summary>A backend texture: an id the backend understands plus its pixel size. Id 0 means "no texture".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
    public Vector2 Size => new(Width, Height);
}
