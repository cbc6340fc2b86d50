using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// The game's side of playing a recorded level visit: it refuses a file another version of the game
/// made, sets the game options the visit was played with (difficulty, control mode, the active level),
/// and after the playback holds its outcome against the recording's and says so in one line:
/// <c>replay: Station won in 84.3 s (matches the recording)</c>, or where it left the recording.
/// The host must run on the preferences the file carries (<see cref="ReplayHeader.Preferences"/>).
/// </summary>
public sealed class VisitPlayback : IDisposable
{
    VisitPlayback(ReplayFile file, LevelInfo level)
    {
        File = file;
        Level = level;
        Subject = new VisitSubject();
        Player = new ReplayPlayer(file, Subject);
    }

    public ReplayFile File { get; }

    public LevelInfo Level { get; }

    public VisitSubject Subject { get; }

    public ReplayPlayer Player { get; }

    /// <summary>The level's name as the lines say it.</summary>
    public string LevelName => File.Header.Property(VisitRecorder.LevelKey) is { Length: > 0 } l ? l : File.Header.Scene;

    /// <summary>
    /// The reason a file cannot be played by this game, in one line, or null when it can: another
    /// version of the game made it (its recording would not play the same here).
    /// </summary>
    public static string? Refusal(ReplayFile file)
    {
        string made = file.Header.GameVersion;
        if (made == App.Version) return null;
        string by = made.Length > 0 ? made : "an unknown version";
        string mine = App.Version.Length > 0 ? App.Version : "an unnumbered build";
        return $"replay: {file.Name} was recorded by Nestbreaker {by}; this is Nestbreaker {mine}, which does not play it";
    }

    /// <summary>
    /// Makes a playback of <paramref name="file"/> ready: the game options set as the visit had them. Null
    /// with the one line to show when the file is of another version or names no level of the catalogue.
    /// </summary>
    public static VisitPlayback? Prepare(ReplayFile file, LevelsRegister levels, out string problem)
    {
        problem = Refusal(file) ?? "";
        if (problem.Length > 0) return null;
        var level = levels.GetLoadedLevelUsingSceneName(file.Header.Scene) ?? VisitRecorder.CustomLevel(levels, file.Header.Scene)
            ?? OpenCustomLevel(file, levels, out problem);
        if (level == null)
        {
            if (problem.Length == 0) problem = $"replay: {file.Name} is a visit to \"{file.Header.Scene}\", which is not a level of this game";
            return null;
        }
        var h = file.Header;
        if (Enum.TryParse<RunChoices.Difficulty>(h.Property(VisitRecorder.DifficultyKey), out var d)) RunChoices.CurrentDifficulty = d;
        if (Enum.TryParse<RunChoices.ControlMode>(h.Property(VisitRecorder.ControlKey), out var c)) RunChoices.CurrentControlMode = c;
        levels.ActiveLevel = level;
        WatchReplay.PlayingBack = true;
        return new VisitPlayback(file, level);
    }

    // A visit to one of the player's own levels: the level is built again from its file, found among the
    // player's levels by the name the visit's scene has (the file's name). The path the header names is
    // never opened: a file shared by someone else names a path of theirs.
    static LevelInfo? OpenCustomLevel(ReplayFile file, LevelsRegister levels, out string problem)
    {
        problem = "";
        string recorded = file.Header.Property(VisitRecorder.LevelFileKey);
        if (recorded.Length == 0 || levels.customLevelSource == null) return null;
        levels.RefreshCustomLevels();
        var level = VisitRecorder.CustomLevel(levels, file.Header.Scene);
        if (level == null)
        {
            problem = $"replay: {file.Name} is a visit to the level file {Path.GetFileName(recorded)}, which is not among your levels (put it in {levels.customLevelSource.Folder})";
            return null;
        }
        if (level.IsBroken)
        {
            problem = $"replay: the level file {level.filePath} of {file.Name} has mistakes now ({level.errors[0]})";
            return null;
        }
        return level;
    }

    /// <summary>Starts the playback on the host's frame loop: the next frame loads the level.</summary>
    public void Begin() => Player.Begin();

    /// <summary>The playback ended where the recording did, with the same outcome at the same frame.</summary>
    public bool Matches => Player.PlayedAll && EndDifference() == null;

    /// <summary>The one line that ends a playback.</summary>
    public string ResultLine
    {
        get
        {
            if (Player.Desync != null) return Player.Desync;
            if (EndDifference() is { } diff)
                return string.Create(CultureInfo.InvariantCulture, $"replay desync at the end (frame {Player.Frame}, {Player.Seconds:0.0} s): {diff}");
            string outcome = Words(Subject.Outcome, Subject.Outcome == VisitOutcome.Undecided ? (float)Player.Seconds : Subject.OutcomeSeconds);
            if (!Player.PlayedAll)
                return string.Create(CultureInfo.InvariantCulture, $"replay: {LevelName} left at frame {Player.Frame} ({Player.Seconds:0.0} s), {outcome} so far (matches the recording up to there)");
            if (!File.IsComplete)
                return string.Create(CultureInfo.InvariantCulture, $"replay: {LevelName} {outcome}; the recording is cut after frame {File.WholeFrames} ({Player.Seconds:0.0} s) and matches up to there");
            return $"replay: {LevelName} {outcome} (matches the recording)";
        }
    }

    static string Words(VisitOutcome outcome, float seconds) => outcome switch
    {
        VisitOutcome.Won => string.Create(CultureInfo.InvariantCulture, $"won in {seconds:0.0} s"),
        VisitOutcome.Lost => string.Create(CultureInfo.InvariantCulture, $"lost at {seconds:0.0} s"),
        _ => string.Create(CultureInfo.InvariantCulture, $"undecided after {seconds:0.0} s"),
    };

    // The recording's closing record against the playback's own end: the same outcome in the same frame.
    string? EndDifference()
    {
        if (!Player.PlayedAll || File.Trailer is not { } t) return null;
        string recorded = t.Property(VisitRecorder.OutcomeKey);
        string mine = VisitRecorder.ValueOf(Subject.Outcome);
        int.TryParse(t.Property(VisitRecorder.OutcomeFrameKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame);
        if (recorded == mine && (Subject.Outcome == VisitOutcome.Undecided || frame == Subject.OutcomeFrame)) return null;
        float.TryParse(t.Property(VisitRecorder.OutcomeSecondsKey), NumberStyles.Float, CultureInfo.InvariantCulture, out float at);
        var recordedOutcome = recorded == VisitRecorder.WonValue ? VisitOutcome.Won : recorded == VisitRecorder.LostValue ? VisitOutcome.Lost : VisitOutcome.Undecided;
        string theirs = recordedOutcome == VisitOutcome.Undecided ? "undecided" : Words(recordedOutcome, at);
        string ours = Subject.Outcome == VisitOutcome.Undecided ? "undecided" : Words(Subject.Outcome, Subject.OutcomeSeconds);
        return $"the replay ended {ours} against {theirs} recorded";
    }

    public void Dispose()
    {
        Player.Stop();
        Subject.Dispose();
    }
}
