using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Finds functions that a loaded Linux shared library contains but does not export, by reading the
/// library file's own symbol table (ELF, 64-bit, little-endian) and adding the address the library
/// was loaded at. The load address is checked against an exported function first, so a file that
/// does not match the loaded library is refused rather than guessed at.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// Addresses of <paramref name="names"/> (GLFW functions raylib links in but does not export) in the
    /// loaded raylib library; null with the reason when they cannot be found for sure.
    /// </summary>
    public static Dictionary<string, nint>? FindInRaylib(IReadOnlyCollection<string> names, out string reason)
    {
        nint exported;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib) || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out exported))
            {
                reason = "raylib's library was not found";
                return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
        return Find(exported, "GetWindowHandle", names, out reason);
    }

    /// <summary>Addresses of <paramref name="names"/> in the loaded library that exports <paramref name="exported"/>; null with the reason when they cannot be found for sure.</summary>
    public static Dictionary<string, nint>? Find(nint exportedAddress, string exported, IReadOnlyCollection<string> names, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "only on 64-bit Linux";
            return null;
        }
        if (!MappingOf(exportedAddress, out string path, out nint loadBase))
        {
            reason = "the library's file was not found among the process's mappings";
            return null;
        }
        Dictionary<string, ulong> values;
        try
        {
            var wanted = new HashSet<string>(names) { exported };
            values = ReadSymbols(path, wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            reason = $"{Path.GetFileName(path)} could not be read: {e.Message}";
            return null;
        }
        if (!values.TryGetValue(exported, out ulong check) || loadBase + (nint)check != exportedAddress)
        {
            reason = $"{Path.GetFileName(path)} does not match the loaded library";
            return null;
        }
        var result = new Dictionary<string, nint>();
        foreach (var n in names)
        {
            if (!values.TryGetValue(n, out ulong v) || v == 0)
            {
                reason = $"{Path.GetFileName(path)} has no symbol {n}";
                return null;
            }
            result[n] = loadBase + (nint)v;
        }
        return result;
    }

    // The file mapped at offset 0 whose mappings hold the address: its path and where it starts.
    static bool MappingOf(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return false; }
        string? file = null;
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            ulong lo = ulong.Parse(range[0], NumberStyles.HexNumber), hi = ulong.Parse(range[1], NumberStyles.HexNumber);
            if ((ulong)address >= lo && (ulong)address < hi) { file = parts[5].Trim(); break; }
        }
        if (file == null || !file.StartsWith('/')) return false;
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[5].Trim() != file || ulong.Parse(parts[2], NumberStyles.HexNumber) != 0) continue;
            loadBase = (nint)ulong.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber);
            path = file;
            return true;
        }
        return false;
    }

    /// <summary>Values of the named symbols in an ELF64 file's full symbol table (.symtab).</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, HashSet<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        using var f = File.OpenRead(path);
        using var r = new BinaryReader(f);
        var ident = r.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != 'E' || ident[2] != 'L' || ident[3] != 'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        f.Position = 0x28;
        ulong shoff = r.ReadUInt64();
        f.Position = 0x3A;
        ushort shentsize = r.ReadUInt16(), shnum = r.ReadUInt16();
        if (shentsize < 64 || shnum == 0 || shoff == 0) throw new InvalidDataException("no section headers");
        var sections = new (uint Type, ulong Offset, ulong Size, uint Link, ulong EntSize)[shnum];
        for (int i = 0; i < shnum; i++)
        {
            f.Position = (long)shoff + i * shentsize;
            r.ReadUInt32(); // name
            uint type = r.ReadUInt32();
            r.ReadUInt64(); // flags
            r.ReadUInt64(); // address
            ulong offset = r.ReadUInt64(), size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32(); // info
            r.ReadUInt64(); // alignment
            ulong entsize = r.ReadUInt64();
            sections[i] = (type, offset, size, link, entsize);
        }
        const uint symTab = 2; // SHT_SYMTAB
        foreach (var s in sections)
        {
            if (s.Type != symTab || s.EntSize < 24 || s.Link >= shnum) continue;
            var strtab = sections[s.Link];
            if (strtab.Size > int.MaxValue || (long)(strtab.Offset + strtab.Size) > f.Length) throw new InvalidDataException("bad string table");
            f.Position = (long)strtab.Offset;
            var names = r.ReadBytes((int)strtab.Size);
            ulong count = s.Size / s.EntSize;
            for (ulong k = 0; k < count; k++)
            {
                f.Position = (long)(s.Offset + k * s.EntSize);
                uint nameAt = r.ReadUInt32();
                byte info = r.ReadByte();
                r.ReadByte(); // other
                ushort shndx = r.ReadUInt16();
                ulong value = r.ReadUInt64();
                if ((info & 0xf) != 2 || shndx == 0 || nameAt >= names.Length) continue; // functions defined here only
                int end = Array.IndexOf(names, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(names, (int)nameAt, end - (int)nameAt);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
