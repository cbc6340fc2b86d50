using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// Per-pass reads of a running level: the game's pause with a level's holders and nothing shown (its
/// longest path: every holder's condition is asked), the interface's forms of it, and the analytics
/// controller's idle main-thread hand-off. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class PauseQueryBenchmarks
{
    HeadlessHost _host = null!;
    PanelSettings _settings = null!;
    readonly MainThreadQueue _queue = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests();
        var canvas = new SceneObject("Canvas");
        _settings = canvas.AddComponent<PanelSettings>();
        _settings.panelSettings = Hidden("PanelSettings", canvas);
        _settings.panelRewardNotAvailable = Hidden("PanelRewardNotAvailable", canvas);
        _settings.panelReward = Hidden("PanelReward", canvas);
        _settings.customPanel = Hidden("CustomPanel", canvas);
        var ui = new SceneObject("GameUI", canvas.Transform).AddComponent<GameUIManager>();
        ui.panelMissionComplete = Hidden("PanelMissionComplete", canvas);
        ui.panelMissionFailed = Hidden("PanelMissionFailed", canvas);
        PanelShop.Instance = null;
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    static SceneObject Hidden(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent.Transform);
        o.SetActive(false);
        return o;
    }

    [Benchmark(Baseline = true)]
    public bool EnginePauseNothingShown() => GamePause.IsPaused;

    [Benchmark]
    public bool GamePausedNothingShown() => _settings.GamePaused;

    [Benchmark]
    public bool ClassWidePauseQuery() => PanelSettings.IsGamePaused;

    [Benchmark]
    public int IdleMainThreadHandOff() => _queue.RunPending();
}
