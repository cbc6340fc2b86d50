namespace Nestbreaker.Engine.Interface;

/// <summary>A widget that catches pointer hits, with the mask rectangle it was clipped by when laid out.</summary>
internal readonly record struct HitTarget(Graphic Graphic, bool Clipped, Rect Clip);
