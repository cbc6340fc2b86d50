namespace Nestbreaker.Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after the frame step, delayed calls and routines.
/// While the game is paused an animator that stops while paused (one outside the interface, unless
/// chosen otherwise) is not advanced: its pose holds, its speed stays its own.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> _animators = new();
    readonly List<Animator> _batch = new();

    public AnimationSystem() => Current = this;

    /// <summary>The running animation system, or null.</summary>
    public static AnimationSystem? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }
    static readonly StaticSlot<AnimationSystem?> CurrentSlot = new(null);

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    public override void Advance(float deltaTime)
    {
        // Animators switched on or off by an event or a curve take effect from the next frame.
        _batch.Clear();
        _batch.AddRange(_animators);
        bool paused = GamePause.IsPaused;
        for (int i = 0; i < _batch.Count; i++)
        {
            var a = _batch[i];
            if (!a.IsActiveAndEnabled || a.HeldByPause(paused)) continue;
            try { a.Step(deltaTime); }
            catch (Exception e) { EngineRuntime.ReportException(e, a, "animation"); }
        }
        _batch.Clear();
    }

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        _animators.Clear();
    }
}
