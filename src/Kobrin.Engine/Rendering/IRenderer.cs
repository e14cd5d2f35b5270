namespace Kobrin.Engine;

/// <summary>
/// The drawing surface a backend provides. Calls are made every frame, so implementations must not allocate:
/// text comes as spans and textures are looked up once and drawn by handle.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>The texture of that asset name, loaded on first use; an invalid handle when there is none.</summary>
    TextureHandle GetTexture(string name);

    /// <summary>Registers an encoded image (PNG/JPEG bytes) under a name, replacing an older one; invalid handle when the bytes do not decode.</summary>
    TextureHandle LoadTexture(string name, ReadOnlySpan<byte> encodedImage);

    void DrawTexture(TextureHandle texture, Rect destination, Color tint);

    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Restricts drawing to the rectangle intersected with any enclosing clip, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}
