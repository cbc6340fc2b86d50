namespace Nestbreaker.Engine.Desktop;

/// <summary>What a blended draw is, so the transparent pass knows how to draw it.</summary>
internal enum DrawableKind
{
    /// <summary>A mesh renderer with a transparent material.</summary>
    Mesh,

    /// <summary>A camera-facing picture.</summary>
    Billboard,

    /// <summary>The live particles of one emitter.</summary>
    Particles,

    /// <summary>World-space text.</summary>
    Label,
}
