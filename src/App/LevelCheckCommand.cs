using System.Globalization;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.App;

/// <summary>
/// <c>nestbreaker --check-level FILE...</c>: checks each level file as the game reads it, with no window,
/// and prints every mistake of every file, one a line ("file:line:column: reason"), then
/// "N files, E errors". With <c>--autoplay</c> the bot then plays each sound file headless on Easy and on
/// Hard, one line a file: "FILE: won in S s (easy), won in S s (hard)", or why not ("no route",
/// "lost at S s", "undecided"). The exit code is 0 only when no file has a mistake (and, with
/// <c>--autoplay</c>, the bot won every file on both).
/// </summary>
internal static class LevelCheckCommand
{
    /// <summary>Game seconds the bot has on one file and difficulty unless <c>--seconds</c> says otherwise.</summary>
    public const double DefaultProofSeconds = 900;

    public static int Run(IReadOnlyList<string> files, bool autoplay, double? seconds, TextWriter output)
    {
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false; // the checker's own lines are its output
        string scratch = Path.Combine(Path.GetTempPath(), $"nestbreaker-check-{Environment.ProcessId}");
        try
        {
            int errors = 0;
            var sound = new List<string>();
            using (var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(scratch, "check"), LogToFile = false }))
            {
                foreach (var file in files)
                {
                    var report = LevelCheck.Check(Path.GetFullPath(file), file);
                    foreach (var line in report.Errors) output.WriteLine(line);
                    errors += report.Errors.Count;
                    if (report.IsSound && !IsCatalogue(file)) sound.Add(file);
                }
            }
            output.WriteLine($"{Count(files.Count, "file")}, {Count(errors, "error")}");
            bool allWon = true;
            if (autoplay)
                foreach (var file in sound)
                {
                    var easy = Prove(file, RunChoices.Difficulty.Easy, seconds ?? DefaultProofSeconds, scratch);
                    var hard = easy.Outcome == Proof.NoRoute ? easy : Prove(file, RunChoices.Difficulty.Hard, seconds ?? DefaultProofSeconds, scratch);
                    allWon &= easy.Outcome == Proof.Won && hard.Outcome == Proof.Won;
                    output.WriteLine(easy.Outcome == Proof.NoRoute ? $"{file}: no route" : $"{file}: {easy.Describe("easy")}, {hard.Describe("hard")}");
                }
            return errors == 0 && allWon ? 0 : 1;
        }
        finally
        {
            Log.ToConsole = toConsole;
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool IsCatalogue(string file) => string.Equals(Path.GetFileName(file), LevelCatalogue.FileName, StringComparison.Ordinal);

    static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    enum Proof { Won, Lost, Undecided, NoRoute }

    readonly record struct ProofResult(Proof Outcome, float Seconds)
    {
        public string Describe(string difficulty) => Outcome switch
        {
            Proof.Won => string.Create(CultureInfo.InvariantCulture, $"won in {Seconds:0.0} s ({difficulty})"),
            Proof.Lost => string.Create(CultureInfo.InvariantCulture, $"lost at {Seconds:0.0} s ({difficulty})"),
            Proof.NoRoute => $"no route ({difficulty})",
            _ => $"undecided ({difficulty})",
        };
    }

    /// <summary>One headless run of the bot on the level, in a fresh engine and data folder, as a player would enter it from the menu.</summary>
    static ProofResult Prove(string file, RunChoices.Difficulty difficulty, double seconds, string scratch)
    {
        string path = Path.GetFullPath(file);
        string scene = Path.GetFileNameWithoutExtension(path);
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(scratch, scene + "-" + difficulty.ToString().ToLowerInvariant()),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
        });
        Screen.SetSize(1280, 720);
        SceneManager.Register(scene, () => LevelLoader.BuildFile(path, file));
        RunChoices.CurrentDifficulty = difficulty;
        RunChoices.CurrentControlMode = RunChoices.ControlMode.Simple;
        AutoplayDirector.Create();
        SceneManager.LoadScene(scene);
        host.Frame();
        var route = SceneObject.FindObjectOfType<AutoplayRoute>();
        if (route == null || route.steps.Count == 0) return new(Proof.NoRoute, 0f);
        int frames = (int)Math.Ceiling(seconds * 60.0);
        for (int f = 0; f < frames && AutoplayDirector.Outcome == AutoplayOutcome.Undecided; f++) host.Frame();
        var result = AutoplayDirector.Outcome switch
        {
            AutoplayOutcome.Won => new ProofResult(Proof.Won, AutoplayDirector.DecidedAt),
            AutoplayOutcome.Lost => new ProofResult(Proof.Lost, AutoplayDirector.DecidedAt),
            _ => new ProofResult(Proof.Undecided, (float)seconds),
        };
        return result;
    }
}
