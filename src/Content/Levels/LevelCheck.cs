using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// What checking one file found: its mistakes (one line each, none when it is sound), whether it has an
/// autoplay route, its own title and the view of its picture (null when it names none).
/// </summary>
public sealed record LevelReport(IReadOnlyList<string> Errors, bool HasRoute, string? Title = null, LevelShot? PictureView = null)
{
    public bool IsSound => Errors.Count == 0;
}

/// <summary>
/// Checks level files without playing them: each is built, as the game builds it, into a scene that never
/// goes live and is thrown away, and its mistakes come back one line each ("file:line:column: reason").
/// The campaign's <see cref="LevelCatalogue.FileName"/> is checked as the catalogue it is.
/// </summary>
public static class LevelCheck
{
    /// <summary>Checks the file at <paramref name="path"/>, named <paramref name="shown"/> in its mistakes.</summary>
    public static LevelReport Check(string path, string shown)
    {
        if (string.Equals(Path.GetFileName(path), LevelCatalogue.FileName, StringComparison.Ordinal))
            return new(LevelCatalogue.Check(path).Select(e => e.Replace(LevelCatalogue.Shown(path), shown, StringComparison.Ordinal)).ToArray(), false);
        try
        {
            string text = LevelLoader.ReadFile(path, shown);
            LevelReport? report = null;
            SceneManager.BuildAndDiscard("Level check", () =>
            {
                var build = LevelLoader.BuildText(text, shown);
                report = new([], build.Route.steps.Count > 0, build.Title, build.PictureView);
            });
            return report!;
        }
        catch (SceneBuildException e)
        {
            return new(e.Errors, false, TitleOf(path));
        }
    }

    /// <summary>The <c>title</c> of a broken file when it can still be read, so its card is named as its maker meant.</summary>
    static string? TitleOf(string path)
    {
        try
        {
            if (new FileInfo(path).Length > LevelLimits.FileCharacters) return null;
            var stream = new YamlDotNet.RepresentationModel.YamlStream();
            stream.Load(new StringReader(File.ReadAllText(path)));
            if (stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlDotNet.RepresentationModel.YamlMappingNode top)
                foreach (var (k, v) in top.Children)
                    if (k is YamlDotNet.RepresentationModel.YamlScalarNode { Value: "title" } && v is YamlDotNet.RepresentationModel.YamlScalarNode { Value: { Length: > 0 and <= LevelLoader.MaxTitleLength } title })
                        return title;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlDotNet.Core.YamlException) { }
        return null;
    }
}
