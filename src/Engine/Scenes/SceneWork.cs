using System.Collections;
using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>
/// The work of preparing one scene, in steps: its builder's steps, then each engine system's
/// preparation of the built scene (<see cref="EngineSystem.PrepareScene"/>: uploads, physics shapes),
/// and in a load spread over frames the compiling of the code it will run (<see cref="CodeWarmup"/>).
/// A step is one piece of an iterator between two yields; a yielded <see cref="Task"/> is waited for
/// (the work goes on in a later frame once it has finished). <see cref="Run"/> runs steps until the work
/// is done or the time given is spent, with the scene as the one objects and assets are made for, so
/// a background load can spread the work over many frames with each frame's share kept short.
/// </summary>
internal sealed class SceneWork
{
    readonly Scene _scene;
    readonly IEnumerator _build;
    readonly bool _compileAhead;
    IEnumerator? _system;
    int _nextSystem;
    bool _built, _warmed;
    Task? _waiting;

    public SceneWork(Scene scene, IEnumerable build, bool compileAhead)
    {
        _scene = scene;
        _build = build.GetEnumerator();
        _compileAhead = compileAhead;
    }

    /// <summary>How much of the builder's work is done, when it says (a yielded float from 0 to 1), else 0; 1 once it is built.</summary>
    public float BuildFraction { get; private set; }

    /// <summary>Time spent in steps so far, in stopwatch ticks.</summary>
    public long Ticks { get; private set; }

    /// <summary>
    /// Runs steps until the work is done (true) or <paramref name="budgetTicks"/> of stopwatch time have
    /// passed, or a step waits for a task that has not finished (false; call again in a later frame).
    /// A negative budget runs everything now, waiting for tasks. A builder's exception comes out of
    /// here (the scene's building failed); a system's is logged and ends only that system's part.
    /// </summary>
    public bool Run(long budgetTicks)
    {
        long start = Stopwatch.GetTimestamp();
        var previous = SceneManager.S.Building;
        SceneManager.S.Building = _scene;
        try
        {
            while (true)
            {
                if (_waiting != null)
                {
                    if (!_waiting.IsCompleted)
                    {
                        if (budgetTicks >= 0) return false;
                        // A load that must finish now waits here; the step after the yield reads the result.
                        ((IAsyncResult)_waiting).AsyncWaitHandle.WaitOne();
                    }
                    _waiting = null;
                }
                if (!Step()) return true;
                if (budgetTicks >= 0 && Stopwatch.GetTimestamp() - start >= budgetTicks) return false;
            }
        }
        finally
        {
            SceneManager.S.Building = previous;
            Ticks += Stopwatch.GetTimestamp() - start;
        }
    }

    // One step of the builder, or once it is done of the next system's preparation; false when all is done.
    bool Step()
    {
        if (!_built)
        {
            if (_build.MoveNext())
            {
                Take(_build.Current);
                return true;
            }
            _built = true;
            BuildFraction = 1f;
        }
        var systems = EngineRuntime.Systems;
        while (true)
        {
            if (_system == null)
            {
                if (_nextSystem >= systems.Count) return Warm();
                var system = systems[_nextSystem++];
                try { _system = system.PrepareScene(_scene).GetEnumerator(); }
                catch (Exception e) { Fault(system, e); continue; }
            }
            try
            {
                if (_system.MoveNext())
                {
                    Take(_system.Current);
                    return true;
                }
            }
            catch (Exception e) { Fault(systems[_nextSystem - 1], e); }
            _system = null;
        }
    }

    // The last step of a load spread over frames: it waits for the code its scene runs to be compiled.
    bool Warm()
    {
        if (!_compileAhead || _warmed) return false;
        _warmed = true;
        _waiting = CodeWarmup.For(_scene);
        return _waiting != null;
    }

    void Take(object? yielded)
    {
        if (yielded is Task task) _waiting = task;
        else if (yielded is float f && f >= 0f && f <= 1f) BuildFraction = f;
    }

    // Preparing is only work done early: what a system could not prepare is done when the scene starts.
    void Fault(EngineSystem system, Exception e) =>
        Log.Error($"{system.GetType().Name} could not prepare scene \"{_scene.Name}\" ahead (it is done when the scene starts): {e}");

    /// <summary>The steps of a builder that is one call.</summary>
    public static IEnumerable Once(Action build)
    {
        build();
        yield break;
    }
}
