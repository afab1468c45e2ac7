using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Lanternvale;

/// <summary>
/// The Windows build is a windowed program, so Explorer opens no console for it. Started from a terminal,
/// it borrows that terminal's console for its one-line errors, --help, --version and --bench output.
/// Output that is redirected (a pipe or a file) already has its handles and is left as it is.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    public static void AttachToParent()
    {
        bool outMissing = !Usable(GetStdHandle(StdOutput));
        bool errMissing = !Usable(GetStdHandle(StdError));
        if (!outMissing && !errMissing) return;
        // No terminal started us (Explorer, a shortcut): stay silent, the log file has everything.
        if (!AttachConsole(AttachParentProcess)) return;
        var console = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (console.IsInvalid) return;
        var stream = new FileStream(console, FileAccess.Write);
        var writer = new StreamWriter(stream) { AutoFlush = true };
        // The terminal printed its prompt already; start on a fresh line so ours is readable.
        writer.WriteLine();
        if (outMissing) Console.SetOut(writer);
        if (errMissing) Console.SetError(writer);
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != 0;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
