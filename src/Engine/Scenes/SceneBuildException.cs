namespace Nestbreaker.Engine;

/// <summary>
/// Thrown by a scene builder whose content is broken (for example a level file with a mistake in it).
/// Its message already says where and why, so the scene manager logs it as one line, without a stack trace.
/// </summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) { }
}
