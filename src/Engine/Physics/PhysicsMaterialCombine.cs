namespace Nestbreaker.Engine;

/// <summary>How two touching surfaces combine friction or bounciness; when the two differ, the later mode here wins.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
