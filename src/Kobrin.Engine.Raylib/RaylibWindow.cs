using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window whose content is drawn into an off-screen target of the
/// letterboxed size and then laid into the window, so the game always sees one virtual screen.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>6 : 13, the phone shape every layout is authored for.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 1170;

    /// <summary>Width ÷ height of a 6 : 13 screen, the reference of the layout scale factor.</summary>
    public const float ReferenceAspect = 0.46153846f;

    private RenderTexture2D target;
    private bool hasTarget;

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }
    public Letterbox Box { get; private set; }
    internal FontSet Fonts { get; }

    private RaylibWindow(int virtualWidth, int virtualHeight, FontSet fonts)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        Fonts = fonts;
        Refit();
    }

    public static RaylibWindow Open(string title, string fontFolder, int width = DefaultWidth, int height = DefaultHeight)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("No window could be opened: is a display (X11 or Wayland) available? Use --headless to run without one.");
        RL.SetWindowMinSize(120, 260);
        // Escape is the back key of the app, not a way to quit.
        RL.SetExitKey(KeyboardKey.Null);
        try
        {
            var fonts = FontSet.Load(Path.Combine(fontFolder, "DejaVuSans.ttf"));
            return new RaylibWindow(width, height, fonts);
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }

    /// <summary>The drawable area in pixels (not the window's logical size, which differs on high-density screens).</summary>
    public (int Width, int Height) Drawable => (RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>(width ÷ height) ÷ (6 ÷ 13) of the drawable area: 1.0 on a phone-shaped window, below 1 on a narrower one.</summary>
    public float CurrentAspectRatio => AspectOf(Drawable.Width, Drawable.Height);

    public static float AspectOf(int width, int height) => height <= 0 ? 1f : (float)width / height / ReferenceAspect;

    public bool ShouldClose => RL.WindowShouldClose();
    public bool IsMinimised => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();

    /// <summary>Pixels of the off-screen target per virtual unit.</summary>
    public float PixelScale => Box.Scale;

    public Vector2 MouseInVirtual => Box.ToVirtual(RL.GetMousePosition());

    /// <summary>Starts drawing a frame into the off-screen target in virtual coordinates.</summary>
    public void BeginFrame(RColor clear)
    {
        Refit();
        RL.BeginTextureMode(target);
        RL.ClearBackground(clear);
        RL.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, Box.Scale));
    }

    /// <summary>Lays the finished frame into the window between the bars.</summary>
    public void EndFrame(RColor bars)
    {
        RL.EndMode2D();
        RL.EndTextureMode();
        RL.BeginDrawing();
        RL.ClearBackground(bars);
        var size = new Vector2(target.Texture.Width, target.Texture.Height);
        // Render targets are stored bottom-up: a negative source height flips them upright.
        var source = new Rectangle(0, 0, size.X, -size.Y);
        var dest = new Rectangle(MathF.Round(Box.OffsetX), MathF.Round(Box.OffsetY), size.X, size.Y);
        RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        RL.EndDrawing();
    }

    /// <summary>Writes the last finished frame (the letterboxed content, without bars) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            RL.ImageFlipVertical(ref image);
            if (!RL.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to {full}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void Refit()
    {
        var (w, h) = Drawable;
        var box = Letterbox.Fit(w, h, VirtualWidth, VirtualHeight);
        int tw = Math.Max(1, (int)MathF.Round(box.Width)), th = Math.Max(1, (int)MathF.Round(box.Height));
        // A minimised window keeps its last target: nothing is shown anyway.
        if (w <= 0 || h <= 0) { if (hasTarget) return; }
        Box = box;
        if (hasTarget && target.Texture.Width == tw && target.Texture.Height == th) return;
        if (hasTarget) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(tw, th);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    public void Dispose()
    {
        Fonts.Dispose();
        if (hasTarget) RL.UnloadRenderTexture(target);
        RL.CloseWindow();
    }
}
