using System.Runtime.InteropServices;
using Lanternvale.Platform.Core;
using Lanternvale.Platform.Input;

namespace Lanternvale.Platform.Rendering;

/// <summary>
/// Sees every press and release of the mouse's main button below the window library, which keeps only
/// the button's state once a frame and so drops a click whose press and release arrive together (a
/// touchpad tap, a quick click). Drained once a frame into a <see cref="ClickMerge"/>. Where no hook can
/// be had (no X display, no XInput2, another system) <see cref="Open"/> says why in the log and gives null:
/// the game then has the library's clicks alone.
/// </summary>
internal abstract class ClickHook : IDisposable
{
    /// <summary>The hook for this system and window, or null (said in the log).</summary>
    public static ClickHook? Open(Log log, IntPtr windowHandle)
    {
        string? why;
        ClickHook? hook = null;
        if (OperatingSystem.IsWindows()) hook = WindowsClickHook.Open(windowHandle, out why);
        else if (OperatingSystem.IsLinux()) hook = XInputClickHook.Open(out why);
        else why = "this system has no hook of ours";
        if (hook == null) log.Info($"Quick clicks: off ({why}); clicks come from the window library alone");
        else log.Info($"Quick clicks: on ({hook.Source})");
        return hook;
    }

    /// <summary>
    /// Hands the presses and releases since the last call to <paramref name="merge"/>, in order.
    /// <paramref name="ours"/> says whether a press now belongs to our window (it has focus and the pointer is in it).
    /// </summary>
    public abstract void Drain(ClickMerge merge, bool ours);

    /// <summary>Where the hook's events come from, for the log.</summary>
    public abstract string Source { get; }

    public abstract void Dispose();
}

/// <summary>
/// X11: a connection of our own that asks for XInput2's raw button events at the root window. Raw events
/// go to every client that asks (a plain button selection on our window would be refused: the window
/// library holds it), so the hook sees each press whatever the library does with it. They come before
/// the button map is applied, so the map is applied here.
/// </summary>
internal sealed class XInputClickHook : ClickHook
{
    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private readonly byte[] _map = new byte[256];
    private int _mapLength;

    private XInputClickHook(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
        _mapLength = XGetPointerMapping(display, _map, _map.Length);
        // Every call a click makes, made once now (on an empty event, which they leave alone), so the
        // first click of a run builds no call stubs mid-frame.
        for (int i = 0; i < XEventSize; i += 8) Marshal.WriteInt64(_event, i, 0);
        Marshal.WriteInt32(_event, 0, ClientMessage);
        XPutBackEvent(display, _event);
        var warm = new ClickMerge();
        Drain(warm, true);
        warm.Press(true);
        warm.Release();
        warm.Resolve(false, false);
        warm.Resolve(false, false);
        Logical(1);
        XGetEventData(display, _event);
        XFreeEventData(display, _event);
    }

    public static XInputClickHook? Open(out string? why)
    {
        why = null;
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library is missing";
            return null;
        }
        if (d == IntPtr.Zero)
        {
            why = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "the X display does not answer"
                : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "a Wayland session without XWayland"
                : "no X display";
            return null;
        }
        // Errors on this connection say nothing of our window.
        XDisplayCheck.IgnoreErrorsOf(d);
        try
        {
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _)) return Fail(d, "the X server has no XInput extension", out why);
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2) return Fail(d, "the X server's XInput is older than 2", out why);
            var root = XDefaultRootWindow(d);
            var mask = Marshal.AllocHGlobal(4);
            var masks = Marshal.AllocHGlobal(16);
            try
            {
                Marshal.WriteInt32(mask, (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                Marshal.WriteInt32(masks, 0, XIAllMasterDevices);
                Marshal.WriteInt32(masks, 4, 4);
                Marshal.WriteIntPtr(masks, 8, mask);
                XISelectEvents(d, root, masks, 1);
                XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(masks);
                Marshal.FreeHGlobal(mask);
            }
            return new XInputClickHook(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(d, "the XInput library (libXi.so.6) is missing", out why);
        }
    }

    private static XInputClickHook? Fail(IntPtr display, string problem, out string why)
    {
        why = problem;
        XCloseDisplay(display);
        XDisplayCheck.IgnoreErrorsOf(IntPtr.Zero);
        return null;
    }

    public override string Source => "XInput2 raw button events";

    public override void Drain(ClickMerge merge, bool ours)
    {
        if (_display == IntPtr.Zero) return;
        // Only what has come already: a frame never waits for the server.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            int kind = Marshal.ReadInt32(_event, 0);
            // The player swapped the buttons (a left-handed mouse) while the game ran.
            if (kind == MappingNotify && Marshal.ReadInt32(_event, 40) == MappingPointer)
            {
                _mapLength = XGetPointerMapping(_display, _map, _map.Length);
                continue;
            }
            if (kind != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            int type = Marshal.ReadInt32(_event, 36);
            if (type != XI_RawButtonPress && type != XI_RawButtonRelease) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            var data = Marshal.ReadIntPtr(_event, 48);
            int button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
            XFreeEventData(_display, _event);
            if (Logical(button) != 1) continue;
            if (type == XI_RawButtonPress) merge.Press(ours);
            else merge.Release();
        }
    }

    // Raw events name the physical button; a left-handed map makes another one the main button.
    private int Logical(int physical) =>
        physical >= 1 && physical <= _mapLength ? _map[physical - 1] : physical;

    public override void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        XDisplayCheck.IgnoreErrorsOf(IntPtr.Zero);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    private const int ClientMessage = 33, MappingNotify = 34, MappingPointer = 2, GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    // XEvent is a union of 24 longs; a generic event's cookie: type, serial, send_event, display,
    // extension (32), evtype (36), cookie (40), data (48). The raw event's button is at 56.
    private const int XEventSize = 24 * 8;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XPutBackEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}

/// <summary>
/// Windows: a message hook on our own thread (no DLL, no other process) that sees each button message as
/// the window library takes it from the queue, before the library folds it into the button's state.
/// </summary>
internal sealed unsafe class WindowsClickHook : ClickHook
{
    private const int Capacity = 64;
    // Written by the hook during the library's event poll, on this same thread; read by Drain.
    private static readonly byte[] Events = new byte[Capacity];
    private static int _count;
    private static IntPtr _window;
    private IntPtr _hook;

    private WindowsClickHook(IntPtr hook) { _hook = hook; }

    public static WindowsClickHook? Open(IntPtr window, out string? why)
    {
        why = null;
        if (window == IntPtr.Zero) { why = "the window has no handle"; return null; }
        _window = window;
        _count = 0;
        delegate* unmanaged<int, nint, nint, nint> proc = &OnMessage;
        IntPtr hook;
        try { hook = SetWindowsHookExW(WH_GETMESSAGE, (IntPtr)proc, IntPtr.Zero, GetCurrentThreadId()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { why = "user32 cannot be had"; return null; }
        if (hook == IntPtr.Zero) { why = $"the message hook was refused (error {Marshal.GetLastPInvokeError()})"; return null; }
        return new WindowsClickHook(hook);
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(int code, nint removed, nint msg)
    {
        // Only messages taken off the queue: a look that leaves one there is followed by the real take.
        if (code == HC_ACTION && removed == PM_REMOVE && msg != 0)
        {
            var m = (Msg*)msg;
            if (m->Window == _window && _count < Capacity)
            {
                if (m->Message is WM_LBUTTONDOWN or WM_LBUTTONDBLCLK) Events[_count++] = 1;
                else if (m->Message == WM_LBUTTONUP) Events[_count++] = 2;
            }
        }
        return CallNextHookEx(IntPtr.Zero, code, removed, msg);
    }

    public override string Source => "a message hook on the window's thread";

    public override void Drain(ClickMerge merge, bool ours)
    {
        // A press delivered to our window is ours: the pointer was in it, and the press gives it focus.
        for (int i = 0; i < _count; i++)
        {
            if (Events[i] == 1) merge.Press(true);
            else merge.Release();
        }
        _count = 0;
    }

    public override void Dispose()
    {
        if (_hook == IntPtr.Zero) return;
        UnhookWindowsHookEx(_hook);
        _hook = IntPtr.Zero;
        _window = IntPtr.Zero;
        _count = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Msg
    {
        public IntPtr Window;
        public uint Message;
        public nint WParam, LParam;
        public uint Time;
        public int X, Y;
        public uint Private;
    }

    private const int WH_GETMESSAGE = 3, HC_ACTION = 0, PM_REMOVE = 1;
    private const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;

    [DllImport("user32.dll", SetLastError = true)]
    private static extern IntPtr SetWindowsHookExW(int idHook, IntPtr proc, IntPtr module, uint threadId);
    [DllImport("user32.dll")] private static extern nint CallNextHookEx(IntPtr hook, int code, nint wParam, nint lParam);
    [DllImport("user32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool UnhookWindowsHookEx(IntPtr hook);
    [DllImport("kernel32.dll")] private static extern uint GetCurrentThreadId();
}
