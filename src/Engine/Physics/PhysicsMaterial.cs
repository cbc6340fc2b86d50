namespace Nestbreaker.Engine;

/// <summary>Surface properties of a collider: friction and bounciness, with how two surfaces combine them.</summary>
public sealed class PhysicsMaterial : SharedAsset
{
    float _friction = 0.6f;
    float _bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction, float bounciness = 0f,
        PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average,
        PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
        FrictionCombine = frictionCombine;
        BounceCombine = bounceCombine;
    }

    /// <summary>Friction coefficient, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"Physics material '{Name}': friction {value} refused (must be finite and not negative); kept {_friction}."); return; }
            _friction = value;
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (no energy lost).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f)) { Log.Error($"Physics material '{Name}': bounciness {value} refused (must be within 0..1); kept {_bounciness}."); return; }
            _bounciness = value;
        }
    }

    /// <summary>How this friction combines with the other surface's; of two modes the later one in the enumeration wins.</summary>
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>How this bounciness combines with the other surface's.</summary>
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>The material colliders use when none is set: friction 0.6, no bounce, averaged.</summary>
    public static PhysicsMaterial Default { get; } = new("Default", 0.6f);

    internal bool CombinesLikeMaximum =>
        FrictionCombine is PhysicsMaterialCombine.Average or PhysicsMaterialCombine.Maximum &&
        BounceCombine is PhysicsMaterialCombine.Average or PhysicsMaterialCombine.Maximum;

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = ma > mb ? ma : mb;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }
}
