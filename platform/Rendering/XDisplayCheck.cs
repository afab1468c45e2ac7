using System.Runtime.InteropServices;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Looks at the X display before the native window library does: it answers, it has GLX (1.3 or later)
/// and a window-capable RGBA configuration. The library crashes the process on a display without them (an
/// 8-bit screen, a server started without GLX), so those are found here and reported in one line.
/// </summary>
internal sealed class XDisplayCheck : IDisposable
{
    private IntPtr _display;

    private XDisplayCheck(IntPtr display) { _display = display; }

    /// <summary>An open connection to a usable display (keep it open until the window is made), or null and why.</summary>
    public static XDisplayCheck? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new XDisplayCheck(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) { problem = "no display is available (DISPLAY is not set; run under xvfb-run, or with --headless)"; return null; }
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is missing";
            return null;
        }
        if (d == IntPtr.Zero) { problem = $"the display \"{name}\" does not answer"; return null; }
        var check = new XDisplayCheck(d);
        problem = check.GlProblem(name);
        if (problem == null) return check;
        check.Dispose();
        return null;
    }

    private string? GlProblem(string name)
    {
        if (!XQueryExtension(_display, "GLX", out _, out _, out _))
            return $"the display \"{name}\" has no OpenGL (its X server lacks the GLX extension; is it an 8-bit screen?)";
        try
        {
            if (!glXQueryVersion(_display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"the display \"{name}\" has too old a GLX (1.3 is needed)";
            // Any RGBA, window-capable, double-buffered configuration of at least 5 bits per colour.
            int[] want =
            {
                GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1,
                GlxRedSize, 5, GlxGreenSize, 5, GlxBlueSize, 5, 0,
            };
            var configs = glXChooseFBConfig(_display, XDefaultScreen(_display), want, out int count);
            if (configs != IntPtr.Zero) XFree(configs);
            if (configs == IntPtr.Zero || count == 0)
                return $"the display \"{name}\" offers no OpenGL window format with colour (is it an 8-bit screen?)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is missing";
        }
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // --- X errors after the window is made ---

    private static XErrorHandler? _handler;
    private static int _lastError = -1;

    /// <summary>The code of the first X error since <see cref="CatchErrors"/>, or null.</summary>
    public static int? LastError => _lastError >= 0 ? _lastError : null;

    /// <summary>
    /// Replaces Xlib's default error handler, which ends the process with status 1, by one that notes the
    /// error: a window destroyed from outside then ends the run cleanly instead.
    /// </summary>
    public static void CatchErrors()
    {
        if (!OperatingSystem.IsLinux() || _handler != null) return;
        _handler = OnError;
        try { XSetErrorHandler(_handler); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code ...
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        if (_lastError < 0) _lastError = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
        return 0;
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport("libGL.so.1")] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
}
