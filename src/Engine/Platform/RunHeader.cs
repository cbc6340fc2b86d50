using System.Globalization;
using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>
/// The first line of a run's log: the game's version, when it started, the system (distribution,
/// kernel, C library), the runtime and the cores, so a log sent with a bug report says where it came
/// from. The window, monitor and OpenGL renderer follow in their own line once the window is open.
/// </summary>
public static class RunHeader
{
    [DllImport("libc")]
    static extern IntPtr gnu_get_libc_version();

    /// <summary>The header line for a run starting now.</summary>
    public static string Describe()
    {
        var now = DateTimeOffset.Now;
        string version = string.IsNullOrEmpty(App.Version) ? "(no version)" : App.Version;
        return string.Create(CultureInfo.InvariantCulture,
            $"{App.GameName} {version}, run started {now:yyyy-MM-dd HH:mm:ss} (UTC{now:zzz}), on {Distribution()} (Linux {Kernel()}, {RuntimeInformation.OSArchitecture}), glibc {GlibcVersion()}, .NET {Environment.Version}, {Environment.ProcessorCount} cores");
    }

    /// <summary>The running C library's version ("2.36"), or "unknown" off glibc.</summary>
    public static string GlibcVersion()
    {
        try { return Marshal.PtrToStringUTF8(gnu_get_libc_version()) ?? "unknown"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }

    /// <summary>The running kernel's release ("6.1.0-18-amd64").</summary>
    static string Kernel()
    {
        try { return File.ReadAllText("/proc/sys/kernel/osrelease").Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Environment.OSVersion.Version.ToString(); }
    }

    /// <summary>The distribution's own name for itself (PRETTY_NAME in os-release), or the runtime's description.</summary>
    static string Distribution()
    {
        foreach (var file in new[] { "/etc/os-release", "/usr/lib/os-release" })
        {
            try
            {
                foreach (var line in File.ReadLines(file))
                {
                    if (!line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) continue;
                    string value = line["PRETTY_NAME=".Length..].Trim().Trim('"');
                    if (value.Length > 0) return value.Length > 80 ? value[..80] : value;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return RuntimeInformation.OSDescription;
    }
}
