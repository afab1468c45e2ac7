using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanternvale.Platform.Storage;

/// <summary>A path that names something other than a regular file (a FIFO, a device, a folder, a link we will not follow).</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string path, string what) : base($"{path} is {what}, not a regular file") { What = what; }

    /// <summary>What was found instead ("a FIFO", "a symbolic link" ...).</summary>
    public string What { get; }
}

/// <summary>
/// Opening files the careful way: reads only ever open regular files (a FIFO must not hang the start), and
/// files we create never follow a symbolic link (a link in the data folder must not make us write over
/// its target). On Linux this is done on the open handle itself, so nothing can swap the file in between.
/// </summary>
public static class SafeFile
{
    /// <summary>Opens an existing regular file for reading.</summary>
    /// <exception cref="NotRegularFileException">The path names no regular file.</exception>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            RefuseNonRegular(path, followLink: true);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Non-blocking, so opening a FIFO with no writer returns at once instead of waiting for one.
        return Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0, FileAccess.Read, singleName: false);
    }

    /// <summary>Opens a regular file for reading that is not a symbolic link either.</summary>
    /// <exception cref="NotRegularFileException">The path is a link, a FIFO, a device or a folder.</exception>
    public static FileStream OpenReadNoFollow(string path)
    {
        if (!OperatingSystem.IsLinux() || NoFollowFlag == 0)
        {
            RefuseNonRegular(path, followLink: false);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        return Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | NoFollowFlag, 0, FileAccess.Read, singleName: false);
    }

    /// <summary>
    /// Creates <paramref name="path"/> for writing without following a symbolic link: with
    /// <paramref name="createNew"/> the file must not exist yet, otherwise an existing regular file is
    /// truncated.
    /// </summary>
    /// <exception cref="NotRegularFileException">The path is a link, a FIFO, a device or a folder.</exception>
    public static FileStream CreateForWrite(string path, bool createNew)
    {
        if (!OperatingSystem.IsLinux() || NoFollowFlag == 0)
        {
            RefuseNonRegular(path, followLink: false);
            return new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        // Truncated only once it proved to be a regular file with no other name (a hard link to a file
        // elsewhere must not be emptied either).
        int flags = O_WRONLY | O_CREAT | O_CLOEXEC | O_NONBLOCK | NoFollowFlag | (createNew ? O_EXCL : 0);
        var stream = Open(path, flags, 0b110_100_100, FileAccess.Write, singleName: true);
        if (!createNew) stream.SetLength(0);
        return stream;
    }

    /// <summary>Flushes a folder's entries to the disk, so a rename in it survives a power loss. Best effort.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return; // Windows and macOS make a rename durable with the file's own flush.
        int fd = open(folder, O_RDONLY | O_CLOEXEC | O_DIRECTORY_Flag, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    private static FileStream Open(string path, int flags, int mode, FileAccess access, bool singleName)
    {
        int fd = open(path, flags, mode);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            string? what = FileKind(handle, singleName);
            if (what != null) throw new NotRegularFileException(path, what);
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Null for a regular file, else what the handle is.
    private static string? FileKind(SafeFileHandle handle, bool singleName)
    {
        var buffer = new byte[256];
        if (statx(handle, "", AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK, buffer) != 0) return "not inspectable";
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        if (type == TypeRegular && singleName && BitConverter.ToUInt32(buffer, StatxLinksOffset) > 1) return "a hard link to another name";
        return type switch
        {
            TypeRegular => null,
            TypeFifo => "a FIFO",
            TypeFolder => "a folder",
            TypeCharDevice or TypeBlockDevice => "a device",
            TypeSocket => "a socket",
            _ => "a special file",
        };
    }

    private static Exception ErrorFor(string path, int errno)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            ENOENT => new FileNotFoundException($"{path}: {message}", path),
            EACCES or EPERM => new UnauthorizedAccessException($"{path}: {message}"),
            ELOOP => new NotRegularFileException(path, "a symbolic link"),
            EISDIR => new NotRegularFileException(path, "a folder"),
            ENXIO => new NotRegularFileException(path, "a FIFO or socket"),
            _ => new IOException($"{path}: {message}", errno),
        };
    }

    // Elsewhere a check by path before opening is the best we can do.
    private static void RefuseNonRegular(string path, bool followLink)
    {
        var info = new FileInfo(path);
        if (!followLink && info.LinkTarget != null) throw new NotRegularFileException(path, "a symbolic link");
        if (Directory.Exists(path)) throw new NotRegularFileException(path, "a folder");
    }

    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_TRUNC = 0x200, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, EPERM = 1, EACCES = 13, ELOOP = 40, EISDIR = 21, ENXIO = 6;
    private const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1, STATX_NLINK = 4, StatxLinksOffset = 16, StatxModeOffset = 28;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFolder = 0x4000, TypeFifo = 0x1000, TypeCharDevice = 0x2000, TypeBlockDevice = 0x6000, TypeSocket = 0xC000;

    // These two flags differ between the Linux architectures; elsewhere we fall back to the path check.
    private static readonly int NoFollowFlag = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };
    private static readonly int O_DIRECTORY_Flag = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm64 or Architecture.Arm => 0x4000,
        _ => 0x10000,
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(SafeFileHandle dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
