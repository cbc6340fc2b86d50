using Nestbreaker.Engine;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Nestbreaker.Content.Levels;

/// <summary>One level of the campaign: its name (scene, level file, picture, video, title and preference key at once) and its flags.</summary>
public sealed record CatalogueEntry(string Name, bool Unlocked, bool KeepPostProcessing, int Line, int Column);

/// <summary>
/// The campaign's catalogue, <c>catalogue.yaml</c> beside the level files: the levels in playing order
/// with their flags. It is read as strictly as a level file, every mistake at its line and column.
/// </summary>
public static class LevelCatalogue
{
    public const string FileName = "catalogue.yaml";

    /// <summary>The catalogue the build ships, beside the level files it names.</summary>
    public static string DefaultPath => Path.Combine(LevelLoader.DefaultFolder, FileName);

    /// <summary>The catalogue file read when the level register is made (tests point it elsewhere).</summary>
    public static string FilePath { get => FilePathSlot.Value; set => FilePathSlot.Value = value; }
    static readonly StaticSlot<string> FilePathSlot = new(DefaultPath);

    /// <summary>The longest level name: it is also a title on a card of the level selection.</summary>
    public const int MaxNameLength = 40;

    /// <summary>How the file is named in its errors: "levels/catalogue.yaml".</summary>
    public static string Shown(string path) => Path.Combine("levels", Path.GetFileName(path));

    /// <summary>
    /// The catalogue in <see cref="FilePath"/>; an unreadable or broken one is logged (every mistake, one
    /// line each) and gives no levels, so the game still starts and shows why it has nothing to play.
    /// </summary>
    public static IReadOnlyList<CatalogueEntry> Load()
    {
        try
        {
            return Read(FilePath);
        }
        catch (SceneBuildException e)
        {
            foreach (var line in e.Errors) Log.Error(line);
            Log.Error($"The level catalogue {FilePath} cannot be used; there are no levels to play until it is mended.");
            return [];
        }
    }

    /// <summary>Reads a catalogue file; its mistakes come out together as one <see cref="SceneBuildException"/>.</summary>
    public static IReadOnlyList<CatalogueEntry> Read(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneBuildException($"{Shown(path)}: cannot be read: {e.Message}");
        }
        return ReadText(text, Shown(path));
    }

    /// <summary>
    /// Reads and checks a catalogue file and that a level file is beside it for every level it names:
    /// the mistakes, one line each, none when it is sound.
    /// </summary>
    public static IReadOnlyList<string> Check(string path)
    {
        IReadOnlyList<CatalogueEntry> entries;
        try { entries = Read(path); }
        catch (SceneBuildException e) { return e.Errors; }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return entries.Where(e => !File.Exists(Path.Combine(folder, e.Name + ".yaml")))
            .Select(e => LevelFileError.Line(Shown(path), new Mark(0, e.Line, e.Column), $"there is no level file {e.Name}.yaml beside the catalogue"))
            .ToArray();
    }

    public static IReadOnlyList<CatalogueEntry> ReadText(string text, string file)
    {
        if (text.Length > LevelLimits.FileCharacters) throw LevelFileError.At(file, 1, 1, "the catalogue file is too large");
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e) { throw LevelFileError.At(file, e.Start, e.Message); }
        if (stream.Documents.Count != 1) throw LevelFileError.At(file, 1, 1, "the catalogue file holds one document: levels: [ ... ]");
        var problems = new LevelProblems(file);
        var entries = new List<CatalogueEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        problems.Try(() =>
        {
            var top = new LevelNode(stream.Documents[0].RootNode, file, "the catalogue").Map();
            var levels = top.Get("levels");
            problems.Try(top.Finish);
            if (levels == null) throw top.Self.Error("the catalogue needs a \"levels\" list");
            var items = levels.Value.List();
            if (items.Count == 0) throw levels.Value.Error("the catalogue lists no levels");
            foreach (var item in items)
                problems.Try(() =>
                {
                    var m = item.Map();
                    var nameNode = m.Need("name");
                    string name = nameNode.Text(MaxNameLength);
                    if (!IsLevelName(name))
                        throw nameNode.Error($"a level name is a capital letter and then letters and digits (it is also a file name and a preference key), not \"{name}\"");
                    if (!names.Add(name)) throw nameNode.Error($"\"{name}\" is listed twice");
                    var entry = new CatalogueEntry(name, m.Bool("unlocked", false), m.Bool("keepPostProcessing", false),
                        (int)nameNode.Node.Start.Line, (int)nameNode.Node.Start.Column);
                    m.Finish();
                    entries.Add(entry);
                });
        });
        problems.ThrowIfAny();
        return entries;
    }

    /// <summary>A capital letter and then letters and digits: "Station", "PlanetDunesa".</summary>
    public static bool IsLevelName(string name) =>
        name.Length is > 0 and <= MaxNameLength && char.IsAsciiLetterUpper(name[0]) && name.All(char.IsAsciiLetterOrDigit);
}
