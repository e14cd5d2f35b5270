/*
 * Turns the engine's draw calls into raylib calls between BeginFrame and EndFrame, which open and
 * close the frame on the window. Shapes and text stay in virtual units because the window's camera
 * scales them; only clips are converted to pixels here. GetTexture and LoadTexture hand out
 * handles whose ids DrawTexture looks up in byId. The clip stack and the text buffer are shared by
 * the calls, so these must run one at a time.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// Draws the engine's frames into the window's virtual screen. Text arrives as spans and is encoded into one
/// reused buffer, and textures are kept by handle, so a steady frame allocates nothing.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RoundedSegments = 12;
    private static readonly RColor Bars = new(18, 22, 38, 255);

    private readonly RaylibWindow window;
    private readonly string imageFolder;
    private readonly Dictionary<string, TextureHandle> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Texture2D> byId = new();
    /// <summary>
    /// Only the first clipDepth entries count, and each nested one is already cut to the one below
    /// it.
    /// </summary>
    private readonly Rect[] clips = new Rect[32];
    private int clipDepth;
    private byte[] utf8 = new byte[256];

    public RaylibRenderer(RaylibWindow window, string imageFolder)
    {
        this.window = window;
        this.imageFolder = imageFolder;
    }

    public void BeginFrame(Color clear)
    {
        clipDepth = 0;
        // This must come before PushClip: the window settles its target, scale and origin for the
        // frame here, and ApplyClip reads them.
        window.BeginFrame(ToRl(clear), Bars);
        // Without a canvas around it, only a clip keeps the frame off the bars.
        if (window.DrawsToWindow) PushClip(new Rect(0, 0, window.VirtualWidth, window.VirtualHeight));
    }

    public void EndFrame()
    {
        // One call is enough at any depth, since raylib holds a single scissor. Left on, it would
        // also cut the canvas when the window draws it.
        if (clipDepth > 0) RL.EndScissorMode();
        clipDepth = 0;
        window.EndFrame(Bars);
    }

    public void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        // A 100 by 40 rectangle with radius 10 gives 20 / 40 = 0.5; radius 30 gives 1.5, clamped
        // to 1.
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        // Raylib states the corner as a share of half the shorter side.
        float roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        RL.DrawRectangleRounded(ToRl(rect), roundness, RoundedSegments, ToRl(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        RL.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));

    public void FillCircle(Vector2 center, float radius, Color color) => RL.DrawCircleV(center, radius, ToRl(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        RL.DrawLineEx(from, to, thickness, ToRl(color));

    public TextureHandle GetTexture(string name)
    {
        if (byName.TryGetValue(name, out var known)) return known;
        var handle = default(TextureHandle);
        // Names are asset names, never paths: anything that could climb out of the image folder is not looked up.
        if (IsPlainName(name))
        {
            string path = Path.Combine(imageFolder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
            if (File.Exists(path)) handle = Keep(RL.LoadTexture(path));
        }
        // Failures are stored too, so a missing image is not looked for on disk again until
        // LoadTexture replaces the entry.
        byName[name] = handle;
        return handle;
    }

    public TextureHandle LoadTexture(string name, ReadOnlySpan<byte> encodedImage)
    {
        string? kind = ImageKind(encodedImage);
        if (kind == null) return default;
        var image = RL.LoadImageFromMemory(kind, encodedImage.ToArray());
        if (!RL.IsImageValid(image)) return default;
        var handle = Keep(RL.LoadTextureFromImage(image));
        // The pixels in main memory are freed before the handle is checked, so a failed upload
        // does not leak them.
        RL.UnloadImage(image);
        if (!handle.IsValid) return default;
        // The old texture goes only once the new one is ready, so a failed load leaves the name as
        // it was. Handles fetched earlier still carry the old id.
        if (byName.TryGetValue(name, out var old) && old.IsValid && byId.Remove(old.Id, out var oldTexture))
            RL.UnloadTexture(oldTexture);
        byName[name] = handle;
        return handle;
    }

    public void DrawTexture(TextureHandle texture, Rect destination, Color tint)
    {
        if (!byId.TryGetValue(texture.Id, out var tex)) return;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        RL.DrawTexturePro(tex, source, ToRl(destination), Vector2.Zero, 0f, ToRl(tint));
    }

    public unsafe void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        var font = window.Fonts.Pick(fontSize, window.PixelScale, text);
        Encode(text);
        // The buffer is pinned after Encode, which may have replaced the array.
        fixed (byte* p = utf8) RL.DrawTextEx(font, (sbyte*)p, position, fontSize, 0f, ToRl(color));
    }

    public unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        // Empty text has no width but keeps the line height: size 20 gives (0, 20), and a negative
        // size gives (0, 0).
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, MathF.Max(0, fontSize));
        var font = window.Fonts.Pick(fontSize, window.PixelScale, text);
        Encode(text);
        fixed (byte* p = utf8) return RL.MeasureTextEx(font, (sbyte*)p, fontSize, 0f);
    }

    public void PushClip(Rect rect)
    {
        if (clipDepth == clips.Length) throw new InvalidOperationException("Clips are nested too deeply.");
        // Storing the intersection means a nested clip can only narrow, and PopClip can restore
        // the outer one directly.
        var clip = clipDepth > 0 ? rect.Intersect(clips[clipDepth - 1]) : rect;
        clips[clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        RL.EndScissorMode();
        if (clipDepth > 0) ApplyClip(clips[clipDepth - 1]);
    }

    public void Dispose()
    {
        // Needs the graphics context, so the renderer is disposed before the window closes.
        foreach (var texture in byId.Values) RL.UnloadTexture(texture);
        byId.Clear();
        byName.Clear();
    }

    private void ApplyClip(Rect clip)
    {
        // The scissor works in pixels of the target drawn into, not in the camera's virtual units.
        float s = window.PixelScale;
        var origin = window.PixelOrigin;
        // Rounding outwards keeps partly covered edge pixels: at scale 2, X 10.3 and Right 20.2
        // give x = 20 and w = 41 - 20 = 21.
        int x = (int)MathF.Floor(clip.X * s), y = (int)MathF.Floor(clip.Y * s);
        int w = (int)MathF.Ceiling(clip.Right * s) - x, h = (int)MathF.Ceiling(clip.Bottom * s) - y;
        // Clips that do not overlap can give a negative size; zero then hides everything drawn.
        RL.BeginScissorMode(x + (int)origin.X, y + (int)origin.Y, Math.Max(0, w), Math.Max(0, h));
    }

    private TextureHandle Keep(Texture2D texture)
    {
        if (!RL.IsTextureValid(texture)) return default;
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        byId[(int)texture.Id] = texture;
        return new TextureHandle((int)texture.Id, texture.Width, texture.Height);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the end marker: 100 chars need 303 + 1 = 304 bytes, so a
        // 256-byte buffer grows to 512.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, utf8);
        // Raylib reads up to the first zero byte; without it, the tail of a longer earlier text
        // would be drawn as well.
        utf8[written] = 0;
    }

    internal static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != ".." && !name.StartsWith("..", StringComparison.Ordinal);

    /// <summary>
    /// Goes by the leading bytes, not the asset's name; null, also for empty data, makes
    /// LoadTexture give up before decoding.
    /// </summary>
    internal static string? ImageKind(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G' ? ".png"
        : bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF ? ".jpg"
        : null;

    private static RColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
