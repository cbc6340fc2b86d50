using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>What checking one file found: its mistakes (one line each, none when it is sound) and whether it has an autoplay route.</summary>
public sealed record LevelReport(IReadOnlyList<string> Errors, bool HasRoute)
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
            bool route = false;
            SceneManager.BuildAndDiscard("Level check", () => route = LevelLoader.BuildText(text, shown).Route.steps.Count > 0);
            return new([], route);
        }
        catch (SceneBuildException e)
        {
            return new(e.Errors, false);
        }
    }
}
