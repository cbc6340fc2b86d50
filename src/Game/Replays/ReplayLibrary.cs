using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// The replays folder of the data folder: one file a level visit, named by when it began, the level and
/// the difficulty; only the newest ones are kept (20 unless the preference "replaysKept" says otherwise).
/// A won visit faster than the best run of its level and difficulty is copied into <c>best/</c> as the
/// new best run, which is never pruned.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string BestFolderName = "best";

    /// <summary>Preference key of how many visits are kept.</summary>
    public const string KeptKey = "replaysKept";

    public const int DefaultKept = 20;

    public ReplayLibrary(string folder)
    {
        Folder = folder;
        BestFolder = System.IO.Path.Combine(folder, BestFolderName);
    }

    /// <summary>The library in the data folder of this run.</summary>
    public static ReplayLibrary ForDataFolder() => new(System.IO.Path.Combine(App.DataPath, FolderName));

    public string Folder { get; }

    public string BestFolder { get; }

    /// <summary>Visits kept: the stored number when it is 1 or more, else the default.</summary>
    public static int Kept => Prefs.GetInt(KeptKey, DefaultKept) is int n && n >= 1 ? n : DefaultKept;

    /// <summary>A level's name as a part of a file name: letters, digits, '-' and '_' kept, anything else an '_'.</summary>
    public static string FileNamePart(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_')) chars[i] = '_';
        return chars.Length > 0 ? new string(chars) : "level";
    }

    /// <summary>A file name for a new visit, free in the folder.</summary>
    public string NewVisitPath(string level, string difficulty, DateTime localTime)
    {
        string stem = $"{localTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{level}-{difficulty}";
        string path = System.IO.Path.Combine(Folder, stem + ReplayFormat.Extension);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Folder, $"{stem}-{n}{ReplayFormat.Extension}");
        return path;
    }

    /// <summary>The recorded visits, oldest first.</summary>
    public IReadOnlyList<string> Visits()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            var files = Directory.GetFiles(Folder, "*" + ReplayFormat.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: the folder {Folder} cannot be listed ({e.Message}).");
            return [];
        }
    }

    /// <summary>Deletes the oldest visits beyond <paramref name="keep"/> (never <paramref name="except"/>).</summary>
    public void Prune(int keep, string? except = null)
    {
        var files = Visits();
        int extra = files.Count - Math.Max(1, keep);
        for (int i = 0; i < files.Count && extra > 0; i++)
        {
            if (except != null && string.Equals(files[i], except, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(files[i]);
                extra--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Replays: {files[i]} could not be deleted ({e.Message}).");
                extra--;
            }
        }
    }

    /// <summary>Where the best run of a level and difficulty is kept.</summary>
    public string BestPath(string level, string difficulty) =>
        System.IO.Path.Combine(BestFolder, $"{level}-{difficulty}{ReplayFormat.Extension}");

    /// <summary>
    /// Keeps the won visit in <paramref name="path"/> as the best run of its level and difficulty when it
    /// is faster than the one kept (or none is); returns whether it was.
    /// </summary>
    public bool OfferBest(string path, string level, string difficulty, double seconds)
    {
        string best = BestPath(level, difficulty);
        var old = ReadBest(best);
        if (old != null && old.Seconds <= seconds) return false;
        try
        {
            Directory.CreateDirectory(BestFolder);
            string tmp = best + ".tmp";
            File.Copy(path, tmp, overwrite: true);
            File.Move(tmp, best, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: the best {level} run on {difficulty} could not be kept ({e.Message}).");
            return false;
        }
        string was = old != null ? string.Create(CultureInfo.InvariantCulture, $" (was {old.Seconds:0.0} s)") : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replays: a new best {level} run on {difficulty}: {seconds:0.0} s{was}."));
        return true;
    }

    /// <summary>The best runs kept, in the order of <paramref name="levels"/> and then of difficulty.</summary>
    public IReadOnlyList<BestRun> BestRuns(IEnumerable<string> levels, IEnumerable<string> difficulties)
    {
        var runs = new List<BestRun>();
        foreach (string level in levels)
            foreach (string difficulty in difficulties)
                if (ReadBest(BestPath(level, difficulty)) is { } run) runs.Add(run);
        return runs;
    }

    /// <summary>The best run kept for a level and difficulty, or null.</summary>
    public BestRun? Best(string level, string difficulty) => ReadBest(BestPath(level, difficulty));

    static BestRun? ReadBest(string path)
    {
        if (!File.Exists(path)) return null;
        var file = ReplayFile.Open(path, out _);
        if (file?.Trailer is not { } t || t.Property(VisitRecorder.OutcomeKey) != VisitRecorder.WonValue) return null;
        if (!double.TryParse(t.Property(VisitRecorder.OutcomeSecondsKey), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)) return null;
        return new BestRun(file.Header.Property(VisitRecorder.LevelKey), file.Header.Property(VisitRecorder.DifficultyKey), seconds, path, file.Header.GameVersion);
    }
}

/// <summary>The fastest win of a level on a difficulty, kept as a replay.</summary>
public sealed record BestRun(string Level, string Difficulty, double Seconds, string Path, string GameVersion);
