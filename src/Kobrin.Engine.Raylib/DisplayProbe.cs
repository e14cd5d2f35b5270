using System.Runtime.InteropServices;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// Asks the X server for a connection before the window library tries: without a display that library does not
/// fail cleanly but takes the process down, so the program checks first and explains. The connection is held
/// until the window is open, because an X server resets itself when its last client leaves and would refuse
/// the window's connection in that moment.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr connection;

    private DisplayProbe(IntPtr connection) => this.connection = connection;

    /// <summary>A held connection (none off Linux), or the reason why no window can open here.</summary>
    public static DisplayProbe Connect()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("No display: DISPLAY is not set. Run on a desktop, under xvfb-run, or with --headless.");
        IntPtr opened;
        try
        {
            opened = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new InvalidOperationException("The X11 client library (libX11.so.6) is missing: install libx11-6, or run with --headless.");
        }
        if (opened == IntPtr.Zero)
            throw new InvalidOperationException($"The X display '{display}' cannot be opened. Run on a desktop, under xvfb-run, or with --headless.");
        return new DisplayProbe(opened);
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        _ = XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
