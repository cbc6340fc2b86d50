using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Nestbreaker.App.Tests;

/// <summary>
/// The version option, the built game finding its content next to itself from any working folder, and
/// the release: a tarball with its SHA-256 sum, holding one folder with a launcher named Nestbreaker that
/// starts on a machine without .NET, from another folder, with its desktop entry, its installer, its
/// icons and its AppStream description beside it.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestbreaker.slnx"))) return d.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    /// <summary>The Version property of the App project, where the version is defined.</summary>
    static string ProjectVersion()
    {
        var doc = XDocument.Load(Path.Combine(RepositoryRoot(), "src", "App", "App.csproj"));
        string? v = doc.Descendants("Version").SingleOrDefault()?.Value;
        Assert.False(string.IsNullOrWhiteSpace(v), "App.csproj defines no Version");
        return v!;
    }

    sealed record Run(int ExitCode, string Output, string Error);

    static Run Start(string file, IEnumerable<string> args, string workingDirectory, Action<ProcessStartInfo>? setUp = null, int seconds = 300)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        setUp?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {seconds} s");
        }
        return new Run(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Every warning and error the game logged in its data folder (each line after its time stamp).</summary>
    static string[] Complaints(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "nestbreaker.log")).Select(l => Regex.Replace(l, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", ""))
            .Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal))
            // A build machine has no sound card; that is no fault of the content.
            .Where(l => !l.Contains("No sound device", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("--version")]
    [InlineData("--version", "--headless", "--frames", "600")]
    public void The_version_option_prints_the_App_projects_version_and_starts_nothing(params string[] args)
    {
        string data = Path.Combine(_dir, "data");
        var output = new StringWriter();
        var error = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(error);
        int code;
        try { code = Program.Main([.. args, "--data-dir", data]); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal(0, code);
        Assert.Equal($"Nestbreaker {ProjectVersion()}{Environment.NewLine}", output.ToString());
        Assert.Equal("", error.ToString());
        Assert.False(Directory.Exists(data), "printing the version starts no game");
    }

    [Theory]
    [InlineData("Station")]
    [InlineData("Main")]
    public void The_built_game_finds_its_content_next_to_itself_from_another_working_folder(string scene)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "nestbreaker.dll");
        string cwd = Path.Combine(_dir, "elsewhere");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(cwd);
        var r = Start("dotnet", [dll, "--headless", "--fixed-step", "--scene", scene, "--frames", "30", "--data-dir", data], cwd);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}\n{r.Error}");
        Assert.Contains($"Scene \"{scene}\" ready", r.Output);
        // The level files and the house adverts' list are read at start; a miss is logged.
        Assert.Empty(Complaints(data));
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_release_tarball_unpacks_to_a_folder_that_runs_without_dotnet_from_another_folder()
    {
        string root = RepositoryRoot();
        string version = ProjectVersion();
        // The README's release command, as written there, with its output moved here.
        var documented = File.ReadAllLines(Path.Combine(root, "README.md")).Select(l => l.Trim()).Where(l => l.StartsWith("tools/release.sh", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.True(documented.Length == 1, $"the README documents one release command, not {documented.Length}");
        string dist = Path.Combine(_dir, "dist");
        var release = Start(Path.Combine(root, documented[0]), ["-o", dist], root, seconds: 900);
        Assert.True(release.ExitCode == 0, $"the release script failed ({release.ExitCode}): {release.Output}\n{release.Error}");

        string tarball = Path.Combine(dist, $"nestbreaker-{version}-linux-x64.tar.gz");
        Assert.Equal([Path.GetFileName(tarball), Path.GetFileName(tarball) + ".sha256"], Directory.GetFiles(dist).Select(Path.GetFileName).Order());
        var sum = Start("sha256sum", ["-c", Path.GetFileName(tarball) + ".sha256"], dist);
        Assert.True(sum.ExitCode == 0, $"the SHA-256 sum does not match: {sum.Output}{sum.Error}");
        string unpacked = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        var untar = Start("tar", ["-xzf", tarball, "-C", unpacked], _dir);
        Assert.True(untar.ExitCode == 0, untar.Error);
        Assert.Equal([$"nestbreaker-{version}"], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
        string folder = Path.Combine(unpacked, $"nestbreaker-{version}");

        string launcher = Path.Combine(folder, "Nestbreaker");
        foreach (var f in new[] { launcher, Path.Combine(folder, "install-desktop-entry.sh") })
            Assert.True(File.Exists(f) && (File.GetUnixFileMode(f) & UnixFileMode.UserExecute) != 0, $"{f} is missing or not executable");
        foreach (var f in new[] { "nestbreaker.desktop", "com.nestbreaker.game.metainfo.xml", "content/icons/nestbreaker.png", "content/levels/Station.yaml", "content/fonts/DejaVuSans-Bold.ttf", "libcoreclr.so", "libraylib.so" })
            Assert.True(File.Exists(Path.Combine(folder, f)), $"the release folder has no {f}");
        foreach (int size in new[] { 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(folder, "content", "icons", "hicolor", $"{size}x{size}", "apps", "nestbreaker.png")), $"the release has no {size}x{size} icon");
        // The game's own code and its libraries carry code compiled ahead of time, so a first start does
        // not wait on the just-in-time compiler; a plain build does not.
        foreach (var f in new[] { "nestbreaker.dll", "Nestbreaker.Engine.dll", "Nestbreaker.Game.dll", "Nestbreaker.Content.dll", "Jitter2.dll", "YamlDotNet.dll" })
            Assert.True(CompiledAhead(Path.Combine(folder, f)), $"{f} in the release folder has no code compiled ahead of time");
        Assert.False(CompiledAhead(typeof(ReleaseTests).Assembly.Location), "a plain build reads as compiled ahead of time");
        var entry = File.ReadAllLines(Path.Combine(folder, "nestbreaker.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=Nestbreaker", entry);
        Assert.Contains("Icon=nestbreaker", entry);
        Assert.Contains("PrefersNonDefaultGPU=true", entry);
        Assert.Contains($"<release version=\"{version}\"", File.ReadAllText(Path.Combine(folder, "com.nestbreaker.game.metainfo.xml")));
        if (Start("sh", ["-c", "command -v desktop-file-validate"], _dir).ExitCode == 0)
        {
            var valid = Start("desktop-file-validate", [Path.Combine(folder, "nestbreaker.desktop")], _dir);
            Assert.True(valid.ExitCode == 0 && valid.Output.Trim() == "", $"desktop-file-validate: {valid.Output}{valid.Error}");
        }
        if (Start("sh", ["-c", "command -v appstreamcli"], _dir).ExitCode == 0)
        {
            var valid = Start("appstreamcli", ["validate", "--no-net", Path.Combine(folder, "com.nestbreaker.game.metainfo.xml")], _dir);
            Assert.True(valid.ExitCode == 0, $"appstreamcli validate: {valid.Output}{valid.Error}");
        }

        // Started from another folder with a bare environment and, where a private mount is allowed,
        // the machine's .NET hidden under an empty folder: nothing but the release folder can be used.
        string dotnetRoot = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));
        bool hide = Start("unshare", ["-rm", "sh", "-c", "mount -t tmpfs none \"$0\" && test ! -e \"$0/dotnet\"", dotnetRoot], _dir).ExitCode == 0;
        string cwd = Path.Combine(_dir, "elsewhere");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(cwd);
        Run Bare(params string[] args)
        {
            string[] bare = ["-i", "PATH=/usr/bin:/bin", launcher, .. args];
            return hide
                ? Start("unshare", ["-rm", "sh", "-c", "mount -t tmpfs none \"$0\" && exec env \"$@\"", dotnetRoot, .. bare], cwd)
                : Start("env", bare, cwd);
        }

        var shown = Bare("--version");
        Assert.True(shown.ExitCode == 0, $"--version exited {shown.ExitCode}: {shown.Error}");
        Assert.Equal($"Nestbreaker {version}", shown.Output.Trim());

        var run = Bare("--headless", "--frames", "60", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"the release exited {run.ExitCode} (.NET hidden: {hide}): {run.Output}\n{run.Error}");
        Assert.Empty(Complaints(data));
        Assert.DoesNotContain("Unhandled exception", run.Output + run.Error);

        // The installer points the user's desktop entry at this folder's launcher, names the icon it puts
        // into the user's icon theme at every size, and hands the AppStream file to software centres.
        string xdg = Path.Combine(_dir, "xdg");
        var install = Start(Path.Combine(folder, "install-desktop-entry.sh"), [], cwd, psi => psi.Environment["XDG_DATA_HOME"] = xdg);
        Assert.True(install.ExitCode == 0, $"installer: {install.Error}");
        string installedEntry = Path.Combine(xdg, "applications", "nestbreaker.desktop");
        var installed = File.ReadAllLines(installedEntry);
        Assert.Contains($"Exec=\"{launcher}\"", installed);
        Assert.Contains($"TryExec={launcher}", installed);
        Assert.Contains("Icon=nestbreaker", installed);
        Assert.Contains("PrefersNonDefaultGPU=true", installed);
        foreach (int size in new[] { 48, 64, 128, 256, 512 })
        {
            string icon = Path.Combine(xdg, "icons", "hicolor", $"{size}x{size}", "apps", "nestbreaker.png");
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "content", "icons", "hicolor", $"{size}x{size}", "apps", "nestbreaker.png")), File.ReadAllBytes(icon));
        }
        Assert.True(File.Exists(Path.Combine(xdg, "metainfo", "com.nestbreaker.game.metainfo.xml")));
        Assert.Matches(new Regex("^Name=Nestbreaker$", RegexOptions.Multiline), string.Join('\n', installed));
        if (Start("sh", ["-c", "command -v desktop-file-validate"], _dir).ExitCode == 0)
            Assert.Equal(0, Start("desktop-file-validate", [installedEntry], _dir).ExitCode);

        var uninstall = Start(Path.Combine(folder, "install-desktop-entry.sh"), ["--uninstall"], cwd, psi => psi.Environment["XDG_DATA_HOME"] = xdg);
        Assert.True(uninstall.ExitCode == 0, $"uninstaller: {uninstall.Error}");
        // What is left is the desktop's own index of the folders (mimeinfo.cache, icon-theme.cache), if any.
        Assert.DoesNotContain(Directory.GetFiles(xdg, "*", SearchOption.AllDirectories), f => !f.EndsWith(".cache", StringComparison.Ordinal));
    }

    // A ReadyToRun image keeps its native code behind the managed native header of the CLI header.
    static bool CompiledAhead(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}
