namespace Kobrin.Engine;

/// <summary>
/// The drawing surface of a <see cref="HostView"/>'s inner host: its calls land on the outer surface, moved to the
/// view's corner and scaled by its size. Frames begin and end with the outer host's, so those calls are dropped.
/// </summary>
internal sealed class ViewRenderer(IRenderer outer) : IRenderer
{
    private IRenderer target = outer;
    private Vector2 origin;
    private float scale = 1;

    public void Place(IRenderer surface, Vector2 corner, float factor)
    {
        target = surface;
        origin = corner;
        scale = factor;
    }

    private Vector2 Map(Vector2 point) => origin + point * scale;

    private Rect Map(Rect rect) => new(origin.X + rect.X * scale, origin.Y + rect.Y * scale, rect.Width * scale, rect.Height * scale);

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void FillRect(Rect rect, Color color) => target.FillRect(Map(rect), color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => target.FillRoundedRect(Map(rect), radius * scale, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => target.DrawRectOutline(Map(rect), thickness * scale, color);
    public void FillCircle(Vector2 center, float radius, Color color) => target.FillCircle(Map(center), radius * scale, color);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => target.DrawLine(Map(from), Map(to), thickness * scale, color);

    public TextureHandle GetTexture(string name) => target.GetTexture(name);
    public TextureHandle LoadTexture(string name, ReadOnlySpan<byte> encodedImage) => target.LoadTexture(name, encodedImage);
    public void DrawTexture(TextureHandle texture, Rect destination, Color tint) => target.DrawTexture(texture, Map(destination), tint);

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) =>
        target.DrawText(text, Map(position), fontSize * scale, color);

    // Measured at the size it will be drawn, then told in the inner host's units, so layouts match what shows.
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => target.MeasureText(text, fontSize * scale) / scale;

    public void PushClip(Rect rect) => target.PushClip(Map(rect));
    public void PopClip() => target.PopClip();
}
