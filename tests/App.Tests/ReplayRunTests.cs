using System.Diagnostics;
using Nestbreaker.Engine.Replays;

namespace Nestbreaker.App.Tests;

/// <summary>
/// <c>--replay FILE --headless</c> from the command line: a visit recorded by one run of the game plays back
/// in another (a process of its own, with its own hash seed and clock) to the same outcome, code 0; a cut
/// file plays to its cut and says so; a file another version made is refused in one line.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The game run as a program of its own, as a player starts it.</summary>
    static (int Code, string[] Lines, string Errors) Child(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10 * 60_000))
        {
            p.Kill(true);
            Assert.Fail($"{string.Join(' ', args)} did not finish in ten minutes");
        }
        return (p.ExitCode, stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.Result);
    }

    string OnlyVisit()
    {
        var files = Directory.GetFiles(Path.Combine(_dir, "replays"), "*" + ReplayFormat.Extension);
        return Assert.Single(files);
    }

    [Fact]
    public void An_autoplay_win_recorded_by_one_run_plays_back_in_another_to_the_same_win_with_code_0()
    {
        var (code, lines, _) = Child("--scene", "Station", "--autoplay", "--headless", "--fixed-step", "--seconds", "900", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.StartsWith("autoplay: Station won in ", lines[^1]);
        string seconds = lines[^1]["autoplay: Station won in ".Length..];

        var replay = Child("--replay", OnlyVisit(), "--headless", "--data-dir", _dir);

        Assert.Equal($"replay: Station won in {seconds} (matches the recording)", replay.Lines[^1]);
        Assert.Equal(0, replay.Code);
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays"), "*" + ReplayFormat.Extension)); // a playback records nothing
    }

    [Fact]
    public void A_visit_recorded_on_the_wall_clock_plays_back_in_another_run_matching_it()
    {
        var (_, lines, _) = Child("--scene", "Nest", "--autoplay", "--headless", "--seconds", "8", "--data-dir", _dir);
        Assert.Equal("autoplay: Nest undecided after 8.0 s", lines[^1]);

        var replay = Child("--replay", OnlyVisit(), "--headless", "--data-dir", _dir);

        Assert.Matches(@"^replay: Nest undecided after \d+\.\d s \(matches the recording\)$", replay.Lines[^1]);
        Assert.Equal(0, replay.Code);
    }

    [Fact]
    public void A_cut_file_plays_to_its_cut_and_a_file_of_another_version_is_refused_in_one_line()
    {
        var (code, _) = AppRun.Run("--scene", "Station", "--autoplay", "--headless", "--fixed-step", "--seconds", "12", "--data-dir", _dir);
        Assert.Equal(1, code); // undecided after 12 s
        string visit = OnlyVisit();
        byte[] whole = File.ReadAllBytes(visit);

        string cut = Path.Combine(_dir, "cut" + ReplayFormat.Extension);
        File.WriteAllBytes(cut, whole[..(whole.Length * 2 / 3)]);
        var (cutCode, cutLines) = AppRun.Run("--replay", cut, "--headless", "--data-dir", _dir);
        Assert.Equal(0, cutCode);
        Assert.Matches(@"^replay: Station undecided after \d+\.\d s; the recording is cut after frame \d+ \(\d+\.\d s\) and matches up to there$", cutLines[^1]);

        string other = Path.Combine(_dir, "other" + ReplayFormat.Extension);
        File.WriteAllBytes(other, WithVersion(whole, "0.0.1"));
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        int otherCode;
        string[] otherLines;
        try { (otherCode, otherLines) = AppRun.Run("--replay", other, "--headless", "--data-dir", _dir); }
        finally { Console.SetError(old); }
        Assert.Equal(2, otherCode);
        Assert.Empty(otherLines);
        Assert.Equal($"replay: other.nbreplay was recorded by Nestbreaker 0.0.1; this is Nestbreaker {Program.Version}, which does not play it", errors.ToString().Trim());
    }

    // The same recording with another game version in its header (the header is JSON after a fixed preamble).
    static byte[] WithVersion(byte[] file, string version)
    {
        Assert.True(ReplayFormat.TryReadPreamble(file, out _, out _, out int len));
        var json = System.Text.Json.Nodes.JsonNode.Parse(file.AsSpan(ReplayFormat.PreambleLength, len))!;
        json["GameVersion"] = version;
        byte[] header = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
        var head = file[..ReplayFormat.PreambleLength];
        BitConverter.GetBytes((uint)header.Length).CopyTo(head, 14);
        return [.. head, .. header, .. file[(ReplayFormat.PreambleLength + len)..]];
    }
}
