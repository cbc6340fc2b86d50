using System.Collections;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;

namespace Nestbreaker.Bench.Core;

/// <summary>
/// Cost of one engine frame with 2,000 active behaviours against a plain loop of virtual Update calls
/// over the same behaviours; the same frame while the game is paused (the behaviours hold, so it is
/// the frame's floor plus the pause test per behaviour); and the same frame with delayed calls and
/// routines running, to show the steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    const int Count = 2000;

    public sealed class Spinner : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    public sealed class Scheduled : Behaviour
    {
        static readonly WaitForSeconds Short = new(0.05f);
        public int Pings;

        protected override void Start()
        {
            InvokeRepeating(nameof(Ping), 0.01f, 0.03f);
            StartRoutine(Loop());
        }

        void Ping() => Pings++;

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Short;
            }
        }
    }

    HeadlessHost _host = null!;
    Behaviour[] _plain = null!;

    [GlobalSetup(Targets = new[] { nameof(PlainVirtualLoop), nameof(EngineFrame) })]
    public void SetupPlain()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        _plain = new Behaviour[Count];
        for (int i = 0; i < Count; i++) _plain[i] = new SceneObject("s" + i).AddComponent<Spinner>();
        _host.Frames(10);
    }

    [GlobalSetup(Target = nameof(EngineFramePaused))]
    public void SetupPaused()
    {
        SetupPlain();
        GamePause.Hold(this);
    }

    [GlobalSetup(Target = nameof(EngineFrameWithSchedules))]
    public void SetupScheduled()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        for (int i = 0; i < Count; i++) new SceneObject("s" + i).AddComponent<Spinner>();
        for (int i = 0; i < 200; i++) new SceneObject("c" + i).AddComponent<Scheduled>();
        _host.Frames(120); // lists and queues reach their working size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var p = _plain;
        for (int i = 0; i < p.Length; i++) p[i].InvokeUpdate(); // the same objects, called straight
    }

    [Benchmark]
    public void EngineFrame() => _host.Frame();

    [Benchmark]
    public void EngineFramePaused() => _host.Frame();

    [Benchmark]
    public void EngineFrameWithSchedules() => _host.Frame();
}
