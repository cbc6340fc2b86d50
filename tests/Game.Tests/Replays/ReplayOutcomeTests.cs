using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>
/// What a playback says: an autoplay win plays back to the same win at the same time; an alien whose
/// health differs in the playing run is named at the first checkpoint after the change; a file cut in
/// the middle plays to the cut and says so; a file of another version is refused in one line; the won
/// visit is kept as the best run, and the folder keeps only the newest visits.
/// </summary>
public sealed class ReplayOutcomeTests : IDisposable
{
    readonly LevelReplayRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_autoplay_win_plays_back_to_the_same_win_at_the_same_time_and_becomes_the_best_run()
    {
        var (path, line) = _run.RecordAutoplay("Station", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
        Assert.StartsWith("autoplay: Station won in ", line);
        string seconds = line["autoplay: Station won in ".Length..^" s".Length];

        var playback = _run.Play(path);

        Assert.Equal($"replay: Station won in {seconds} s (matches the recording)", playback.ResultLine);
        Assert.True(playback.Matches);
        Assert.Equal("autoplay", playback.File.Header.Property(VisitRecorder.PlayedByKey));
        var best = _run.Library.BestRuns(["Station"], ["Easy"]);
        var run = Assert.Single(best);
        Assert.Equal(seconds, run.Seconds.ToString("0.0", CultureInfo.InvariantCulture));
        Assert.True(File.Exists(run.Path));
    }

    [Fact]
    public void An_alien_whose_health_differs_in_the_playing_run_is_named_at_the_first_checkpoint_after_the_change()
    {
        var (path, _) = _run.RecordAutoplay("Station", RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple);
        const int changeAt = 400;
        string? label = null;
        float changedTo = 0;

        var playback = _run.Play(path, p =>
        {
            if (p.Player.Frame != changeAt) return;
            // The healthiest alien: one nearly dead could die a shot sooner than recorded before the
            // next checkpoint, which would then find it missing instead of naming its health.
            var alien = p.Subject.Aliens.Where(a => a.IsAlive() && a.health > 10f).MaxBy(a => a.health)!;
            label = p.Subject.LabelOf(alien);
            alien.health -= 7f;
            changedTo = alien.health;
        });

        Assert.NotNull(label);
        Assert.False(playback.Matches);
        var m = System.Text.RegularExpressions.Regex.Match(playback.ResultLine, @"^replay desync at frame (\d+) \((\d+\.\d) s\): (.+) health ([\d.]+) against ([\d.]+) recorded$");
        Assert.True(m.Success, playback.ResultLine);
        int frame = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frame, changeAt + 1, changeAt + 60); // a checkpoint a game second
        Assert.Equal(label, m.Groups[3].Value);
        Assert.StartsWith("alien \"", label);
        Assert.Equal(changedTo.ToString("0.##", CultureInfo.InvariantCulture), m.Groups[4].Value);
        Assert.Equal((changedTo + 7f).ToString("0.##", CultureInfo.InvariantCulture), m.Groups[5].Value);
        Assert.Equal(frame, playback.Player.Frame);
    }

    [Fact]
    public void A_file_cut_in_the_middle_of_a_frame_plays_to_the_cut_and_says_so()
    {
        string path = _run.Record("PlanetDunesa", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Advanced, seed: 21, seconds: 30, unevenFrames: false);
        byte[] whole = File.ReadAllBytes(path);
        string cut = Path.Combine(_run.DataDir, "cut.nbreplay");
        // A frame is a few bytes: find a length past the middle that ends inside one, not between two.
        int length = (int)(whole.Length * 0.55);
        while (Engine.Replays.ReplayFile.Read(whole[..length], "cut", out _)!.CutReason != "it is cut off in the middle of a frame") length++;
        File.WriteAllBytes(cut, whole[..length]);

        using var log = Log.Capture();
        var playback = _run.Play(cut);

        Assert.True(playback.Player.PlayedToCut);
        Assert.Matches(@"^replay: PlanetDunesa (undecided after|won in|lost at) \d+\.\d s; the recording is cut after frame \d+ \(\d+\.\d s\) and matches up to there$", playback.ResultLine);
        Assert.Contains($"after frame {playback.File.WholeFrames} ", playback.ResultLine);
        Assert.Single(log.Lines, l => l.Contains("Replay cut.nbreplay: it is cut off in the middle of a frame; it plays to frame") && l.Contains("the last whole frame"));
    }

    [Fact]
    public void A_file_another_version_recorded_is_refused_with_one_line_naming_that_version()
    {
        string path = _run.Record("Station", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple, seed: 3, seconds: 3, unevenFrames: false);
        var file = Engine.Replays.ReplayFile.Open(path, out _)!;
        string saved = App.Version;
        try
        {
            App.Version = "9.9.9";
            Assert.Null(VisitPlayback.Prepare(file, Content.Data.Registers.Levels, out string problem));
            Assert.Equal($"replay: {Path.GetFileName(path)} was recorded by Nestbreaker {file.Header.GameVersion switch { "" => "an unknown version", var v => v }}; this is Nestbreaker 9.9.9, which does not play it", problem);
        }
        finally { App.Version = saved; }
    }

    [Fact]
    public void The_folder_keeps_the_newest_visits_only()
    {
        var library = _run.Library;
        Directory.CreateDirectory(library.Folder);
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(library.Folder, $"20250101-0000{i:00}-Station-Easy.nbreplay"), "x");
        File.WriteAllText(Path.Combine(library.Folder, "notes.txt"), "kept");

        library.Prune(20);

        var left = library.Visits();
        Assert.Equal(20, left.Count);
        Assert.EndsWith("20250101-000005-Station-Easy.nbreplay", left[0]);
        Assert.True(File.Exists(Path.Combine(library.Folder, "notes.txt")));
        Assert.NotEqual(library.NewVisitPath("Station", "Easy", new DateTime(2025, 1, 1, 0, 0, 24)), left[^1]);
    }

    [Fact]
    public void A_visit_to_a_level_of_the_players_own_plays_back_built_again_from_its_file()
    {
        string file = Path.Combine(_run.DataDir, Content.Levels.CustomLevels.FolderName, "dock.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Ui.CustomLevelsTests.Dock);
        var host = _run.StartRecordingFrom(() =>
        {
            var levels = Content.Data.Registers.Levels;
            levels.ActiveLevel = levels.customLevelSource!.Open(file);
            levels.LoadActiveLevel(async: true, skipVideo: true);
        });
        host.Frames(60);
        host.Input.TapKey(Key.Enter);
        host.Input.SetKey(Key.W, true);
        var recorder = VisitRecorder.Current!;
        for (int i = 0; i < 60 * 30 && recorder.Subject!.Outcome == VisitOutcome.Undecided; i++) host.Frame();
        Assert.Equal(VisitOutcome.Won, recorder.Subject!.Outcome);
        host.Frames(30);
        string path = recorder.RecordingPath!;
        Assert.Contains("custom_dock", path);
        recorder.Uninstall();

        var playback = _run.Play(path);

        Assert.Matches(@"^replay: custom/dock won in \d+\.\d s \(matches the recording\)$", playback.ResultLine);
        Assert.Equal(Path.GetFullPath(file), playback.File.Header.Property(VisitRecorder.LevelFileKey));

        // Without the file among the player's levels, a new run does not play it, whatever the header names.
        File.Delete(file);
        _run.StartScene("Main");
        var again = Engine.Replays.ReplayFile.Open(path, out _)!;
        Assert.Null(VisitPlayback.Prepare(again, Content.Data.Registers.Levels, out string problem));
        Assert.Equal($"replay: {again.Name} is a visit to the level file dock.yaml, which is not among your levels (put it in {Path.GetDirectoryName(file)})", problem);
    }
}
