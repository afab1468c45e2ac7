using System.Runtime.InteropServices;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Watches the window being made from a connection of its own. The native library waits for the new
/// window to become visible and spins forever when it is destroyed in that instant (a player closing it
/// at once, a script), so: once our window (known by its process id) is destroyed while the library is
/// still making it, the run ends cleanly. Windows are followed from their creation, so one destroyed
/// before its owner could be read counts too, after a longer grace. A creation that never returns ends
/// after <see cref="GiveUpAfter"/>.
/// </summary>
internal sealed class WindowWatch : IDisposable
{
    /// <summary>How long after our window vanished the library still gets to return on its own.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(500);
    /// <summary>The same for a window that went before its owner could be read: it may not have been ours.</summary>
    public static readonly TimeSpan UnknownGrace = TimeSpan.FromSeconds(2);
    /// <summary>A window that takes this long to make is not coming.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _done = new();
    private readonly Action<string, int> _end;
    private IntPtr _display;

    /// <param name="display">The watch's own connection.</param>
    /// <param name="end">Called (on the watch's thread) with a log line and an exit code when the run must end.</param>
    private WindowWatch(IntPtr display, Action<string, int> end)
    {
        _display = display;
        _end = end;
        _thread = new Thread(Watch) { IsBackground = true, Name = "window watch" };
        _thread.Start();
    }

    /// <summary>Starts watching, or returns null where there is nothing to watch (not X11, no display).</summary>
    public static WindowWatch? Start(Action<string, int> end)
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        XDisplayCheck.IgnoreErrorsOf(d);
        return new WindowWatch(d, end);
    }

    private void Watch()
    {
        var started = DateTime.UtcNow;
        long pid = Environment.ProcessId;
        IntPtr pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        var root = XDefaultRootWindow(_display);
        // Every window made from now on is reported, and then followed by itself: its process id, its end.
        XSelectInput(_display, root, SubstructureNotifyMask);
        var unknown = new HashSet<IntPtr>();
        IntPtr ours = IntPtr.Zero;
        DateTime? goneAt = null;
        var ev = Marshal.AllocHGlobal(XEventSize);
        try
        {
            while (!_done.Wait(5))
            {
                while (XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    int type = Marshal.ReadInt32(ev);
                    var window = Marshal.ReadIntPtr(ev, 40);
                    switch (type)
                    {
                        case CreateNotify:
                            XSelectInput(_display, window, StructureNotifyMask | PropertyChangeMask);
                            unknown.Add(window);
                            Identify(window);
                            break;
                        case PropertyNotify:
                            // Here the event's own window comes first, then the property.
                            var w = Marshal.ReadIntPtr(ev, 32);
                            if (Marshal.ReadIntPtr(ev, 40) == pidAtom) Identify(w);
                            break;
                        case DestroyNotify:
                            if (window == ours || unknown.Contains(window)) goneAt ??= DateTime.UtcNow;
                            break;
                    }
                }
                var grace = ours != IntPtr.Zero ? Grace : UnknownGrace;
                if (goneAt is DateTime g && DateTime.UtcNow - g > grace)
                {
                    if (_done.IsSet) return;
                    _end("The window was closed while it was being made; ending", 0);
                    return;
                }
                if (DateTime.UtcNow - started > GiveUpAfter)
                {
                    if (_done.IsSet) return;
                    _end($"No window after {GiveUpAfter.TotalSeconds:0} s of trying; ending", 6);
                    return;
                }
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }

        // A window whose process id reads as ours is ours; one of another process is forgotten. One whose
        // id cannot be read (gone already) stays unknown: it may have been ours.
        void Identify(IntPtr window)
        {
            long owner = PidOf(window, pidAtom);
            if (owner == pid) { ours = window; unknown.Remove(window); }
            else if (owner > 0) unknown.Remove(window);
        }
    }

    private long PidOf(IntPtr window, IntPtr pidAtom)
    {
        IntPtr xaCardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, xaCardinal, out _, out int format,
                out ulong count, out _, out IntPtr data) != 0) return -1;
        long owner = -1;
        // Format 32 comes as C longs.
        if (data != IntPtr.Zero && format == 32 && count >= 1) owner = Marshal.ReadInt64(data);
        if (data != IntPtr.Zero) XFree(data);
        return owner;
    }

    /// <summary>The window is made (or failed on its own): stop watching.</summary>
    public void Dispose()
    {
        _done.Set();
        _thread?.Join();
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            XDisplayCheck.IgnoreErrorsOf(IntPtr.Zero);
            _display = IntPtr.Zero;
        }
    }

    private const int CreateNotify = 16, DestroyNotify = 17, PropertyNotify = 28;
    private const long StructureNotifyMask = 1L << 17, SubstructureNotifyMask = 1L << 19, PropertyChangeMask = 1L << 22;
    // XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr reqType, out IntPtr actualType, out int actualFormat,
        out ulong count, out ulong bytesAfter, out IntPtr data);
}
