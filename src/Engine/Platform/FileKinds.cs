using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>What a path names on the file system.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    CharacterDevice,
    BlockDevice,
    Fifo,
    Socket,
    Unknown,
}

/// <summary>
/// Tells a regular file from a device, a pipe or a link before the game writes over a path, so a
/// file written "atomically" (temporary file, then rename) never replaces /dev/full or a FIFO, and a
/// log never blocks opening a pipe. Reads the file type with Linux's statx, which has the same layout
/// on every architecture; elsewhere it falls back to what .NET can tell.
/// </summary>
public static unsafe class FileKinds
{
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    /// <summary>The kind of <paramref name="path"/>; with <paramref name="followLinks"/> a link is looked through to what it names.</summary>
    public static FileKind Of(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux())
        {
            try { return Statx(path, followLinks); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Managed(path, followLinks);
    }

    /// <summary>True when the path is missing or a regular file: what may be created or replaced by a rename.</summary>
    public static bool IsReplaceable(string path) => Of(path) is FileKind.Missing or FileKind.Regular;

    static FileKind Statx(string path, bool followLinks)
    {
        int length = System.Text.Encoding.UTF8.GetByteCount(path);
        var name = new byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(path, name);
        var buffer = stackalloc byte[256]; // struct statx
        fixed (byte* p = name)
        {
            if (statx(AtFdCwd, p, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0) return FileKind.Missing;
        }
        int mode = *(ushort*)(buffer + 28); // stx_mode
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    static FileKind Managed(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }
}
