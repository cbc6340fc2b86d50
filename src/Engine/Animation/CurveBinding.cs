namespace Nestbreaker.Engine.Animation;

/// <summary>A curve of a clip and what it drives: a property of the animator's object or of a descendant found by a slash-separated path.</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
