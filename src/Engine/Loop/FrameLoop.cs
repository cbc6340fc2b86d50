namespace Nestbreaker.Engine;

/// <summary>
/// The frame loop, the one place where the order of a frame is written down. Each frame:
/// <list type="number">
/// <item>the clock advances and input is sampled from the device (keys, mouse, touches), then the input
///       layers; a recording or playback (<see cref="IFrameTap"/>) sees the result;</item>
/// <item>interface pointer events are delivered (<see cref="EngineSystem.DeliverEvents"/>), so on-screen
///       controls see presses before any behaviour's frame step;</item>
/// <item>queued Start calls run for behaviours enabled since the last frame;</item>
/// <item>zero or more physics steps of <see cref="Time.FixedDeltaTime"/> (0.02 s) from the accumulated
///       frame time, the frame time capped at <see cref="Time.MaximumDeltaTime"/>; each step runs every
///       FixedUpdate, then the simulation (<see cref="EngineSystem.Simulate"/>), then trigger callbacks
///       (<see cref="EngineSystem.AfterSimulate"/>);</item>
/// <item>Start calls queued by the physics steps, then every Update (the frame step);</item>
/// <item>delayed calls that are due, then stepwise routines;</item>
/// <item>animation, sound and video advance (<see cref="EngineSystem.Advance"/>);</item>
/// <item>every LateUpdate (the after-frame step), then <see cref="IFrameTap.FrameSimulated"/>;</item>
/// <item>end-of-frame destruction, then scene loads (which destroy the old scene and wake the new one);</item>
/// <item><see cref="EngineSystem.EndFrame"/>, the preference store's timed save, drawing (desktop only), and the
///       "ready" line of a scene activated in this frame.</item>
/// </list>
/// Behaviours enabled during a pass get their first call in the next pass of that kind.
/// <para>
/// While the game is paused (<see cref="GamePause"/>, read as each pass begins) the FixedUpdate,
/// Update and LateUpdate passes, the delayed calls and the routines skip the behaviours that stop while
/// paused (<see cref="Behaviour.RunsWhilePaused"/>), and the animation and particles hold theirs; the
/// clock, input, interface events, Start calls, the physics simulation and its trigger callbacks, sound,
/// video, destruction and scene loads run as ever. A frame that begins paused does not advance
/// <see cref="Time.UnpausedTime"/>.
/// </para>
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Physics steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Runs one frame that advanced <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(double realDelta, IInputDevice? input, bool draw)
    {
        if (!(realDelta >= 0)) realDelta = 0; // also catches NaN
        BeginClock(realDelta);

        // 1. Input (and a recording or playback of it).
        Input.Sample(input);
        var tap = EngineRuntime.Tap;
        tap?.InputSampled(Input.Now, realDelta);

        var systems = EngineRuntime.Systems;

        // 2. Interface events.
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].DeliverEvents(); }
            catch (Exception e) { SystemFault(systems[i], e); }
        }

        // 3. Start for newly enabled behaviours.
        var reg = EngineRuntime.Behaviours;
        reg.RunPendingStarts();

        // 4. Physics steps.
        RunFixedSteps(systems, reg);

        // 5. Frame step.
        reg.RunPendingStarts();
        RunPass<UpdatePass>(reg.Updates);

        // 6. Delayed calls and routines.
        bool paused = GamePause.IsPaused;
        EngineRuntime.DelayedCalls.Run(Time.S.Elapsed, Time.S.Unpaused, paused);
        EngineRuntime.Routines.StepAll(paused);

        // 7. Animation, sound, video.
        float dt = Time.S.Delta;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Advance(dt); }
            catch (Exception e) { SystemFault(systems[i], e); }
        }

        // 8. After-frame step.
        RunPass<LateUpdatePass>(reg.LateUpdates);
        tap = EngineRuntime.Tap;
        if (tap != null)
        {
            try { tap.FrameSimulated(); }
            catch (Exception e) { Log.Error($"{tap.GetType().Name} failed at the end of the frame: {e}"); }
        }

        // 9. Destruction, then scene loads.
        EngineRuntime.Destroyer.Flush(Time.S.Elapsed);
        SceneManager.ProcessLoads();

        // 10. End of frame and drawing.
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].EndFrame(); }
            catch (Exception e) { SystemFault(systems[i], e); }
        }
        Prefs.Tick(Time.S.Realtime);
        if (draw)
        {
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].Draw(); }
                catch (Exception e) { SystemFault(systems[i], e); }
            }
        }
        SceneManager.FrameDrawn();
        Time.FrameCount++;
    }

    /// <summary>Draws again what the last frame left, with nothing advancing.</summary>
    public void DrawOnly()
    {
        var systems = EngineRuntime.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Draw(); }
            catch (Exception e) { SystemFault(systems[i], e); }
        }
    }

    static void BeginClock(double realDelta)
    {
        double capped = Math.Min(realDelta, Time.MaximumDeltaTime);
        double scaled = capped * Math.Max(0f, Time.TimeScale);
        Time.S.UnscaledDelta = (float)realDelta;
        Time.S.Unscaled += realDelta;
        Time.S.Realtime += realDelta;
        Time.S.Delta = (float)scaled;
        Time.S.Elapsed += scaled;
        if (!GamePause.IsPaused) Time.S.Unpaused += scaled;
    }

    void RunFixedSteps(List<EngineSystem> systems, BehaviourRegistry reg)
    {
        Time.S.FixedAccumulator += Time.S.Delta;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        // A small tolerance keeps a 1/50 s frame from sometimes running no step through rounding.
        while (Time.S.FixedAccumulator >= step - 1e-7)
        {
            Time.S.FixedAccumulator -= step;
            steps++;
            Time.S.InFixedStep = true;
            Time.S.FixedElapsed += step;
            try
            {
                RunPass<FixedUpdatePass>(reg.FixedUpdates);
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].Simulate(step); }
                    catch (Exception e) { SystemFault(systems[i], e); }
                }
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].AfterSimulate(); }
                    catch (Exception e) { SystemFault(systems[i], e); }
                }
            }
            finally
            {
                Time.S.InFixedStep = false;
            }
        }
        LastFixedSteps = steps;
    }

    interface IPass
    {
        static abstract void Call(Behaviour b);
        static abstract string Name { get; }
    }

    struct UpdatePass : IPass
    {
        public static void Call(Behaviour b) => b.InvokeUpdate();
        public static string Name => "Update";
    }

    struct FixedUpdatePass : IPass
    {
        public static void Call(Behaviour b) => b.InvokeFixedUpdate();
        public static string Name => "FixedUpdate";
    }

    struct LateUpdatePass : IPass
    {
        public static void Call(Behaviour b) => b.InvokeLateUpdate();
        public static string Name => "LateUpdate";
    }

    // The try block sits outside the inner loop: a throwing behaviour is reported and the loop resumes
    // after it, so the common path is a null check, the pause test and a virtual call (specialised per
    // pass). The pause is read once, as the pass begins: a panel opened during the pass holds the rest
    // of the game from the next pass on.
    static void RunPass<TPass>(BehaviourList list) where TPass : struct, IPass
    {
        list.Compact();
        bool paused = GamePause.IsPaused;
        int n = list.SlotCount, i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if (b != null && !b.HeldByPause(paused)) TPass.Call(b);
                }
            }
            catch (Exception e)
            {
                EngineRuntime.ReportException(e, list[i]!, TPass.Name);
                i++;
            }
        }
    }

    static void SystemFault(EngineSystem s, Exception e) => Log.Error($"{s.GetType().Name} failed this frame: {e}");
}
