namespace Nestbreaker.Engine;

/// <summary>
/// Thrown by a scene builder whose content is broken (for example a level file with mistakes in it).
/// Its message already says where and why, so the scene manager logs it without a stack trace. A
/// builder that found several mistakes at once carries each as one line in <see cref="Errors"/>.
/// </summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) => Errors = [message];

    public SceneBuildException(IReadOnlyList<string> errors) : base(string.Join("\n", errors)) => Errors = errors;

    /// <summary>The mistakes, one line each, in the order they were found.</summary>
    public IReadOnlyList<string> Errors { get; }
}
