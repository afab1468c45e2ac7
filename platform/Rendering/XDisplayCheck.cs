using System.Runtime.InteropServices;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Looks at the X display before the native window library does: it answers and it has GLX 1.3 or later. The library crashes the process on a display without them (an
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
        // A choice of frame-buffer configuration is not tried here: it loads the GL driver (about 45 ms
        // under Xvfb), which the window then loads again; the extension and its version are the cheap part.
        try
        {
            if (!glXQueryVersion(_display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"the display \"{name}\" has too old a GLX (1.3 is needed)";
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

    /// <summary>The code of the first X error saying the window is gone, since <see cref="CatchErrors"/>, or null.</summary>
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

    /// <summary>X errors that did not mean the window was gone (noted, then ignored).</summary>
    public static int OtherErrors { get; private set; }

    // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code ...
    // Only "no such window" and "no such drawable" mean our window went away; anything else is let be.
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // The window watch's own look-ups may name windows that just went; they say nothing of ours.
        if (display == _ignored && display != IntPtr.Zero) return 0;
        int code = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
        if (code is BadWindow or BadDrawable) { if (_lastError < 0) _lastError = code; }
        else OtherErrors++;
        return 0;
    }

    private const int BadWindow = 3, BadDrawable = 9;

    private static IntPtr _ignored;

    /// <summary>Errors on this connection (the window watch's) are not ours to note.</summary>
    public static void IgnoreErrorsOf(IntPtr display) => _ignored = display;

    private static XIOErrorHandler? _ioHandler;

    /// <summary>
    /// What to do when the X server goes away under the game (Xlib ends the process when the handler
    /// returns, with status 1): the handler given here logs and ends the run with a code of its own.
    /// </summary>
    public static void OnDisplayLost(Action lost)
    {
        if (!OperatingSystem.IsLinux()) return;
        _ioHandler = _ => { lost(); return 0; };
        try { XSetIOErrorHandler(_ioHandler); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XIOErrorHandler(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetIOErrorHandler(XIOErrorHandler handler);


    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);
}
