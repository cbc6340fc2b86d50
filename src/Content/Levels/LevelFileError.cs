using Nestbreaker.Engine;
using YamlDotNet.Core;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// A mistake in a level file, with the file, the line and column (from 1) where it is, and why. Its
/// message is the one line the log shows: "file:line:column: reason".
/// </summary>
public static class LevelFileError
{
    public static SceneBuildException At(string file, Mark mark, string reason) => new(Line(file, mark, reason));

    /// <summary>The error's line: "file:line:column: reason".</summary>
    public static string Line(string file, Mark mark, string reason) => $"{file}:{mark.Line}:{mark.Column}: {reason}";

    public static SceneBuildException At(string file, long line, long column, string reason) =>
        new($"{file}:{line}:{column}: {reason}");
}
