using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The mistakes found in one file while it is read. The reader reads a file part by part (a material,
/// a piece, an object, a behaviour's field, a route step, ...): a mistake in one part is noted here with
/// its line and column and the reading goes on with the next part, so one pass finds every mistake the
/// reader can get past. A mistake caused only by an earlier one (a reference to an object whose entry
/// was broken) is not noted again.
/// </summary>
internal sealed class LevelProblems
{
    /// <summary>Past this many, the rest of a file is not worth reading: something is wrong throughout.</summary>
    public const int MaxErrors = 200;

    readonly List<string> _errors = new();
    readonly string? _file;

    /// <summary>Mistakes of <paramref name="file"/>, reported in the order of their lines in it.</summary>
    public LevelProblems(string? file = null) => _file = file;

    public IReadOnlyList<string> Errors => _errors;

    public int Count => _errors.Count;

    /// <summary>Reads one part; false when it had a mistake (noted) and nothing of it should be used.</summary>
    public bool Try(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (SceneBuildException e)
        {
            Note(e);
            return false;
        }
        catch (FollowOnError)
        {
            return false;
        }
    }

    /// <summary>Reads one part that makes something; null when it had a mistake (noted).</summary>
    public T? TryMake<T>(Func<T> read) where T : class
    {
        T? made = null;
        return Try(() => { made = read(); }) ? made : null;
    }

    public void Note(SceneBuildException e)
    {
        foreach (var line in e.Errors)
        {
            if (_errors.Contains(line)) continue;
            if (_errors.Count == MaxErrors)
            {
                _errors.Add($"... reading stopped after {MaxErrors} mistakes");
                throw new StopReading();
            }
            _errors.Add(line);
        }
    }

    /// <summary>All the mistakes as one exception, in the order of the file's lines, or nothing when there were none.</summary>
    public void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new SceneBuildException(_errors.OrderBy(Position).ToArray()); // a stable sort
    }

    /// <summary>Line and column of an error "file:line:column: reason"; past the end for one that names no place.</summary>
    (long, long) Position(string error)
    {
        if (_file == null || !error.StartsWith(_file + ":", StringComparison.Ordinal)) return (long.MaxValue, 0);
        var parts = error[(_file.Length + 1)..].Split(':', 3);
        return parts.Length == 3 && long.TryParse(parts[0], out long line) && long.TryParse(parts[1], out long column) ? (line, column) : (long.MaxValue, 0);
    }
}

/// <summary>Thrown past every part once a file has too many mistakes to be worth reading on.</summary>
internal sealed class StopReading : Exception
{
    public StopReading() : base("too many mistakes") { }
}

/// <summary>
/// A mistake that follows from one already noted (a reference to an object, material or template whose
/// own entry was broken): the part that meets it stops, and nothing more is reported for it.
/// </summary>
internal sealed class FollowOnError : Exception
{
    public FollowOnError() : base("follows from a mistake already reported") { }
}
