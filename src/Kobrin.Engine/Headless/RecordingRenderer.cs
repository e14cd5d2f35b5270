/*
 * Turns each drawing call into a DrawCall appended to one list, which is read back through Calls,
 * TextOf and Texts. Drawn text is copied into one shared character buffer, and its record holds
 * only a start and length there. BeginFrame empties the list and rewinds the buffer, so a text
 * record must be read before the next frame overwrites its characters. Textures and their ids
 * carry over between frames.
 */
namespace Kobrin.Engine.Headless;

/// <summary>
/// A renderer that draws nothing and remembers the calls of the last frame. Text is measured as a fixed-pitch
/// font (half the font size per character) so layouts are predictable in tests.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCall> calls = new(256);
    private readonly Dictionary<string, TextureHandle> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// The list index is the texture id; the filler at 0 makes real ids start at 1, because id 0
    /// means no texture.
    /// </summary>
    private readonly List<string> textureNames = new() { "" };
    private char[] text = new char[1024];
    private int textLength;
    private int clipDepth;

    /// <summary>Size given to every texture a test did not register with <see cref="AddTexture"/>.</summary>
    public int DefaultTextureSize { get; set; } = 64;

    public IReadOnlyList<DrawCall> Calls => calls;
    public int FramesDrawn { get; private set; }
    public int ClipDepth => clipDepth;

    public string TextOf(DrawCall call) => new(text, call.TextStart, call.TextLength);

    /// <summary>Every text drawn in the last frame, in order.</summary>
    public IReadOnlyList<string> Texts()
    {
        var list = new List<string>();
        foreach (var c in calls)
            if (c.Kind == DrawKind.Text) list.Add(TextOf(c));
        return list;
    }

    public TextureHandle AddTexture(string name, int width, int height)
    {
        // The count is read before the name is appended, so it equals the new name's index. Adding
        // a name again issues a new id, and older handles still resolve to the name.
        var handle = new TextureHandle(textureNames.Count, width, height);
        textureNames.Add(name);
        textures[name] = handle;
        return handle;
    }

    public void BeginFrame(Color clear)
    {
        calls.Clear();
        textLength = 0;
        clipDepth = 0;
    }

    public void EndFrame() => FramesDrawn++;

    public void FillRect(Rect rect, Color color) => Add(DrawKind.FillRect, rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.FillRoundedRect, rect, color, radius);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.RectOutline, rect, color, thickness);

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, radius);

    /// <summary>
    /// Width and Height hold the signed step from start to end: (10,10) to (4,30) records -6 and
    /// 20.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(DrawKind.Line, new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, thickness);

    public TextureHandle GetTexture(string name) =>
        textures.TryGetValue(name, out var t) ? t : AddTexture(name, DefaultTextureSize, DefaultTextureSize);

    public TextureHandle LoadTexture(string name, ReadOnlySpan<byte> encodedImage) =>
        encodedImage.IsEmpty ? default : AddTexture(name, DefaultTextureSize, DefaultTextureSize);

    public void DrawTexture(TextureHandle texture, Rect destination, Color tint)
    {
        // An id outside the list, or 0 as in a default handle, is recorded with a null name
        // instead of throwing.
        var name = texture.Id > 0 && texture.Id < textureNames.Count ? textureNames[texture.Id] : null;
        calls.Add(new DrawCall(DrawKind.Texture, destination, tint, 0, name, 0, 0));
    }

    public void DrawText(ReadOnlySpan<char> value, Vector2 position, float fontSize, Color color)
    {
        // Doubles the buffer, or grows to the exact need if that is larger: with 1000 of 1024
        // used, 100 more characters give 2048 and 3000 more give 4000.
        if (textLength + value.Length > text.Length) Array.Resize(ref text, Math.Max(text.Length * 2, textLength + value.Length));
        value.CopyTo(text.AsSpan(textLength));
        var size = MeasureText(value, fontSize);
        calls.Add(new DrawCall(DrawKind.Text, new Rect(position.X, position.Y, size.X, size.Y), color, fontSize, null, textLength, value.Length));
        textLength += value.Length;
    }

    /// <summary>
    /// Five characters at size 20 measure 50 by 20.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> value, float fontSize) => new(value.Length * fontSize * 0.5f, fontSize);

    public void PushClip(Rect rect)
    {
        clipDepth++;
        Add(DrawKind.PushClip, rect, Color.Transparent);
    }

    public void PopClip()
    {
        // Checked before recording, so an unmatched pop leaves the list and depth unchanged.
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clipDepth--;
        Add(DrawKind.PopClip, default, Color.Transparent);
    }

    private void Add(DrawKind kind, Rect rect, Color color, float size = 0) =>
        calls.Add(new DrawCall(kind, rect, color, size, null, 0, 0));
}
