using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The player's own levels: every level file (<c>*.yaml</c>) in the data folder's <c>levels/</c> and in the
/// folder given with <c>--levels-dir</c>. Each becomes a scene of its own ("custom/NAME"), built from its
/// file when it is played, and a <see cref="LevelInfo"/> titled from the file's <c>title</c> (or its name),
/// with its picture when <c>NAME.png</c> is beside it. A file is checked when it is first seen and again
/// whenever it changes, so a broken one shows its mistakes before anyone tries to play it.
/// </summary>
public sealed class CustomLevels : ICustomLevelSource
{
    /// <summary>The data folder's folder of custom levels.</summary>
    public const string FolderName = "levels";

    /// <summary>Scene names of custom levels start with this, so they never meet a campaign level's name.</summary>
    public const string ScenePrefix = "custom/";

    /// <summary>Custom levels from this folder too (<c>--levels-dir</c>); null for none.</summary>
    public static string? ExtraFolder { get => ExtraFolderSlot.Value; set => ExtraFolderSlot.Value = value; }
    static readonly StaticSlot<string?> ExtraFolderSlot = new(null);

    sealed class Known
    {
        public required LevelInfo Info;
        public DateTime Written;
        public long Length = -1;
        public DateTime PictureWritten;
    }

    readonly Dictionary<string, Known> _known = new(StringComparer.Ordinal);

    public string Folder => Path.Combine(App.DataPath, FolderName);

    /// <summary>The folders looked at, the data folder's first.</summary>
    public IEnumerable<string> Folders()
    {
        yield return Folder;
        if (ExtraFolder is { Length: > 0 } extra && !string.Equals(Path.GetFullPath(extra), Path.GetFullPath(Folder), StringComparison.Ordinal)) yield return extra;
    }

    public void Refresh(LevelsRegister register)
    {
        var found = new List<LevelInfo>();
        foreach (var folder in Folders())
            foreach (var path in Files(folder))
            {
                var level = Update(path);
                if (level != null) found.Add(level);
            }
        register.customLevels.Clear();
        register.customLevels.AddRange(found);
    }

    static IEnumerable<string> Files(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            return Directory.GetFiles(folder, "*.yaml").Where(f => Path.GetFileName(f) != LevelCatalogue.FileName).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The custom levels folder {folder} cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>The level of one file, checked again when the file changed; null when it vanished meanwhile.</summary>
    LevelInfo? Update(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        if (!_known.TryGetValue(path, out var known))
        {
            string scene = SceneName(path);
            string shown = Path.GetFileName(path);
            known = new Known { Info = new LevelInfo { Name = scene, levelName = scene, sceneName = scene, custom = true, filePath = path } };
            _known[path] = known;
            GameContent.Register(scene, () => Build(path, shown));
        }
        var info = known.Info;
        if (file.LastWriteTimeUtc != known.Written || file.Length != known.Length)
        {
            known.Written = file.LastWriteTimeUtc;
            known.Length = file.Length;
            var report = LevelCheck.Check(path, Path.GetFileName(path));
            info.errors = report.Errors;
            info.title = report.Title ?? Path.GetFileNameWithoutExtension(path);
            if (!report.IsSound) Log.Warning($"Custom level {path} has {report.Errors.Count} mistake(s); its card shows them. The first: {report.Errors[0]}");
        }
        UpdatePicture(path, known);
        return info;
    }

    /// <summary>A custom level's scene: its file, and the picture for its card made from its view the first time it is played.</summary>
    static void Build(string path, string shown)
    {
        var build = LevelLoader.BuildFile(path, shown);
        string picture = Path.ChangeExtension(path, ".png");
        if (build.PictureView is not { } view || File.Exists(picture)) return;
        var taker = build.Root.AddComponent<Game.Tools.LevelPictureTaker>();
        taker.viewAt = view.At;
        taker.viewLook = view.Look;
        taker.fieldOfView = build.Intro?.FieldOfView ?? 60f;
        taker.picturePath = picture;
    }

    /// <summary>
    /// The custom level of a file given by its path (<c>--scene FILE.yaml</c>): its scene is registered as the
    /// folders' levels are, and playing it keeps a best time and pays nothing, as on the level selection's page.
    /// </summary>
    public LevelInfo Open(string path) => Update(Path.GetFullPath(path)) ?? throw new FileNotFoundException($"there is no level file {path}", path);

    /// <summary>"custom/NAME" after the file's name; a second folder's file of the same name gets a number.</summary>
    string SceneName(string path)
    {
        string stem = ScenePrefix + Path.GetFileNameWithoutExtension(path);
        string scene = stem;
        for (int n = 2; _known.Values.Any(k => k.Info.sceneName == scene) || SceneManager.HasScene(scene); n++) scene = $"{stem} ({n})";
        return scene;
    }

    /// <summary>The level's picture: NAME.png beside its file, read again when it changes; none keeps the card's plain placeholder.</summary>
    static void UpdatePicture(string path, Known known)
    {
        string picture = Path.ChangeExtension(path, ".png");
        var info = new FileInfo(picture);
        if (!info.Exists)
        {
            known.Info.levelScreenshot = null;
            return;
        }
        if (info.LastWriteTimeUtc == known.PictureWritten && known.Info.levelScreenshot != null) return;
        known.PictureWritten = info.LastWriteTimeUtc;
        using var forRun = AssetLifetime.ForRun();
        known.Info.levelScreenshot = Texture.Load(picture);
    }

    /// <summary>Where a custom level's picture is kept: beside its file, named after it.</summary>
    public static string PicturePath(LevelInfo level) => Path.ChangeExtension(level.filePath, ".png");
}
