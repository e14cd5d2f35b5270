using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window whose content is drawn into an off-screen target of the
/// letterboxed size and then laid into the window, so the game always sees one virtual screen. The very first
/// frame is drawn straight into the window instead: the software renderer fills a quarter of the pixels and
/// allocates no canvas before anything is on the screen, at the price of unsmoothed edges for one frame.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>6 : 13, the phone shape every layout is authored for.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 1170;

    /// <summary>Width ÷ height of a 6 : 13 screen, the reference of the layout scale factor.</summary>
    public const float ReferenceAspect = 0.46153846f;

    /// <summary>
    /// The frame is drawn at twice the window's resolution and shrunk with linear filtering: a cheap 4× supersampling
    /// that smooths the edges of rounded cards and circles, which raylib draws without antialiasing.
    /// </summary>
    private const int SuperSample = 2;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D canvas;
    private int frameWidth, frameHeight;
    private bool hasTargets;
    private bool firstFrameBegun, drawsToCanvas;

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
        using (DisplayProbe.Connect())
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it has something to show: see Show.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            RL.InitWindow(width, height, title);
        }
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
    public bool IsShown { get; private set; }

    /// <summary>
    /// Puts the window on the screen. It opens hidden, so that nobody sees the empty frames drawn while the
    /// program starts; the runner shows it once the first scene has been drawn.
    /// </summary>
    public void Show()
    {
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        IsShown = true;
    }
    public bool IsMinimised => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();

    /// <summary>Pixels of the drawing canvas per virtual unit.</summary>
    public float PixelScale => drawsToCanvas ? Box.Scale * SuperSample : Box.Scale;

    /// <summary>Where pixel (0, 0) of the virtual screen lies in the target being drawn: the letterbox's corner in the window.</summary>
    internal Vector2 PixelOrigin => drawsToCanvas ? Vector2.Zero : FrameCorner;

    /// <summary>True while the frame goes straight into the window, which then bounds nothing to the virtual screen.</summary>
    internal bool DrawsToWindow => !drawsToCanvas;

    private Vector2 FrameCorner => new(MathF.Round(Box.OffsetX), MathF.Round(Box.OffsetY));

    public Vector2 MouseInVirtual => Box.ToVirtual(RL.GetMousePosition());

    /// <summary>Starts drawing a frame in virtual coordinates: into the canvas, or the first one into the window.</summary>
    public void BeginFrame(RColor clear, RColor bars)
    {
        drawsToCanvas = firstFrameBegun;
        firstFrameBegun = true;
        Refit();
        if (drawsToCanvas)
        {
            RL.BeginTextureMode(canvas);
            RL.ClearBackground(clear);
        }
        else
        {
            RL.BeginDrawing();
            RL.ClearBackground(bars);
            // What the canvas, cleared to this colour, would have laid over the bars.
            RL.DrawRectangleV(FrameCorner, new Vector2(frameWidth, frameHeight), clear);
        }
        // Colours blend as usual, but coverage only ever adds up: translucent drawing must not make the canvas
        // itself see-through, or the frame would show the window's bars (and a screenshot its holes).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.BeginMode2D(new Camera2D(PixelOrigin, Vector2.Zero, 0f, PixelScale));
    }

    /// <summary>
    /// Shrinks the canvas into the window between the bars, smoothing every edge: at half the canvas's size each
    /// pixel of the window is the mean of four of the canvas's.
    /// </summary>
    public void EndFrame(RColor bars)
    {
        RL.EndMode2D();
        RL.EndBlendMode();
        if (!drawsToCanvas)
        {
            RL.EndDrawing();
            return;
        }
        RL.EndTextureMode();
        RL.BeginDrawing();
        RL.ClearBackground(bars);
        Blit(canvas, new Rectangle(MathF.Round(Box.OffsetX), MathF.Round(Box.OffsetY), frameWidth, frameHeight));
        RL.EndDrawing();
    }

    /// <summary>
    /// Writes the last finished frame (the letterboxed content, without bars) as a PNG: the canvas, which keeps it
    /// until the next frame, shrunk as the window shows it into a target made for the picture; or, after the
    /// first frame, the window's own pixels.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (drawsToCanvas) SaveCanvas(full);
        else SaveWindow(full);
    }

    private void SaveCanvas(string full)
    {
        var shot = ColourTarget(frameWidth, frameHeight);
        var image = default(Image);
        try
        {
            RL.BeginTextureMode(shot);
            RL.ClearBackground(RColor.Blank);
            Blit(canvas, new Rectangle(0, 0, frameWidth, frameHeight));
            RL.EndTextureMode();
            image = RL.LoadImageFromTexture(shot.Texture);
            RL.ImageFlipVertical(ref image);
            Export(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
            RL.UnloadRenderTexture(shot);
        }
    }

    /// <summary>
    /// Reads the frame back from the window's drawing buffer, which the swap leaves as it was drawn with the
    /// software renderer the program runs on here.
    /// </summary>
    private void SaveWindow(string full)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var corner = FrameCorner;
            RL.ImageCrop(ref image, new Rectangle(corner.X, corner.Y, frameWidth, frameHeight));
            Export(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void Export(Image image, string full)
    {
        if (!RL.ExportImage(image, full))
            throw new IOException($"The screenshot could not be written to {full}.");
    }

    private static void Blit(RenderTexture2D from, Rectangle to)
    {
        // Render targets are stored bottom-up: a negative source height flips them upright.
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        RL.DrawTexturePro(from.Texture, source, to, Vector2.Zero, 0f, RColor.White);
    }

    private void Refit()
    {
        var (w, h) = Drawable;
        // A minimised window keeps its last targets: nothing is shown anyway.
        if ((w <= 0 || h <= 0) && hasTargets) return;
        var box = Letterbox.Fit(w, h, VirtualWidth, VirtualHeight);
        Box = box;
        int fw = Math.Max(1, (int)MathF.Round(box.Width)), fh = Math.Max(1, (int)MathF.Round(box.Height));
        bool resized = frameWidth != fw || frameHeight != fh;
        (frameWidth, frameHeight) = (fw, fh);
        if (!drawsToCanvas || (hasTargets && !resized)) return;
        UnloadTargets();
        canvas = ColourTarget(fw * SuperSample, fh * SuperSample);
        RL.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        hasTargets = true;
    }

    /// <summary>
    /// A render target of colour alone: flat drawing never tests depth, and the depth buffer the library gives
    /// every target cost as much memory again as the supersampled canvas.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            RL.UnloadRenderTexture(target);
            throw new InvalidOperationException($"The graphics driver could not make a {width}×{height} drawing target.");
        }
        return target;
    }

    private void UnloadTargets()
    {
        if (!hasTargets) return;
        RL.UnloadRenderTexture(canvas);
        hasTargets = false;
    }

    public void Dispose()
    {
        Fonts.Dispose();
        UnloadTargets();
        RL.CloseWindow();
    }
}
