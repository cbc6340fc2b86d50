using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nestbreaker.Engine;

/// <summary>What reading a small file found: nothing there, its bytes, or why it cannot be used.</summary>
internal readonly record struct FileRead(FileRead.Outcome Result, byte[]? Bytes, string? Problem, DateTime WrittenUtc)
{
    public enum Outcome { Missing, Read, Unusable }

    public static FileRead Missing => new(Outcome.Missing, null, null, default);

    public static FileRead Unusable(string problem) => new(Outcome.Unusable, null, problem, default);
}

/// <summary>
/// Reads a file only when it is a regular file of at most a given size. A named pipe would hold the
/// reader until someone writes into it and a device such as /dev/zero never ends, so the file is
/// opened without waiting and its type and size are checked on the open handle before a byte is read.
/// </summary>
internal static class RegularFile
{
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000; // Linux open(2) flags
    const int EmptyPath = 0x1000; // AT_EMPTY_PATH: statx of the descriptor itself
    const uint TypeSizeAndTimes = 0x1 | 0x200 | 0x40; // STATX_TYPE | STATX_SIZE | STATX_MTIME
    const int TypeMask = 0xF000, RegularType = 0x8000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPStr)] string path, int flags, uint mask, byte* buffer);

    public static FileRead Read(string path, int maxBytes)
    {
        if (!OperatingSystem.IsLinux()) return ReadPortably(path, maxBytes);
        int fd;
        try { fd = open(path, ReadOnly | NonBlocking | CloseOnExec); }
        catch (DllNotFoundException) { return ReadPortably(path, maxBytes); }
        catch (EntryPointNotFoundException) { return ReadPortably(path, maxBytes); }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Nothing there, or a folder on the way that is not a folder: no file either way.
            return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? FileRead.Missing : FileRead.Unusable($"it cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!TryStat(fd, out int mode, out long size, out DateTime written))
            return FileRead.Unusable($"it cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        if ((mode & TypeMask) != RegularType) return FileRead.Unusable($"it is {TypeName(mode)}, not a regular file");
        if (size > maxBytes) return FileRead.Unusable($"it is {size} bytes long, more than the {maxBytes} a preference file may be");
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            var bytes = ReadAtMost(stream, maxBytes);
            return bytes == null
                ? FileRead.Unusable($"it grew past the {maxBytes} bytes a preference file may be while it was read")
                : new FileRead(FileRead.Outcome.Read, bytes, null, written);
        }
        catch (IOException e) { return FileRead.Unusable($"it cannot be read: {e.Message}"); }
    }

    static unsafe bool TryStat(int fd, out int mode, out long size, out DateTime written)
    {
        // struct statx has the same layout on every Linux architecture: mode at 28, size at 40, mtime at 112.
        byte* buffer = stackalloc byte[256];
        mode = 0;
        size = 0;
        written = default;
        try
        {
            if (statx(fd, "", EmptyPath, TypeSizeAndTimes, buffer) != 0) return false;
        }
        catch (EntryPointNotFoundException) { return false; }
        mode = *(ushort*)(buffer + 28);
        size = (long)*(ulong*)(buffer + 40);
        long seconds = *(long*)(buffer + 112);
        uint nanoseconds = *(uint*)(buffer + 120);
        written = DateTime.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond + nanoseconds / 100);
        return true;
    }

    static string TypeName(int mode) => (mode & TypeMask) switch
    {
        0x4000 => "a folder",
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a file",
    };

    /// <summary>The stream's bytes, or null when there are more than <paramref name="maxBytes"/>.</summary>
    static byte[]? ReadAtMost(Stream stream, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    // Other systems: the checks the file system offers by name, then a bounded read.
    static FileRead ReadPortably(string path, int maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return FileRead.Unusable("it is a folder, not a regular file");
            var info = new FileInfo(path);
            if (!info.Exists) return FileRead.Missing;
            if (info.Length > maxBytes) return FileRead.Unusable($"it is {info.Length} bytes long, more than the {maxBytes} a preference file may be");
            using var stream = info.OpenRead();
            var bytes = ReadAtMost(stream, maxBytes);
            return bytes == null ? FileRead.Unusable("it grew while it was read") : new FileRead(FileRead.Outcome.Read, bytes, null, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileRead.Unusable($"it cannot be read: {e.Message}");
        }
    }
}
