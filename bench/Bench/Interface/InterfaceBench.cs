using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Bench.Interface;

/// <summary>
/// An interface of 300 widgets (a grid of 100 cells, each an image with a number, and 100 images
/// in horizontal rows) with a HUD that sets its texts every frame. Whole engine frames with the
/// values unchanged and changing, against a frame with no interface; one layout pass (layout and
/// hit list) and one pass that also builds the draw list; and a frame with a finger dragging.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBench
{
    public sealed class Hud : Behaviour
    {
        public Text[] Texts = Array.Empty<Text>();
        public bool Changing;
        public float Health = 72.5f;
        public string Label = "Ammo";
        int _frame;

        protected override void Update()
        {
            _frame++;
            var t = Texts;
            for (int i = 0; i < t.Length; i++)
            {
                if (i % 3 == 0) t[i].SetNumber(Changing ? _frame + i : i);
                else if (i % 3 == 1) t[i].SetNumber(Changing ? Health + _frame : Health);
                else t[i].TextValue = Label;
            }
        }
    }

    HeadlessHost _host = null!;
    InterfaceSystem _ui = null!;
    Hud _hud = null!;
    Vector2 _drag;
    int _dir = 1;

    void Build(bool ui, bool changing)
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        _ui = InterfaceSystem.Current!;
        if (!ui) { _host.Frames(10); return; }
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var gridRt = new SceneObject("Grid", canvas.Transform).AddComponent<RectTransform>();
        gridRt.SizeDelta = new Vector2(1200, 900);
        var grid = gridRt.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 80);
        grid.Spacing = new Vector2(8, 8);
        grid.ConstraintCount = 10;
        var texts = new List<Text>();
        for (int i = 0; i < 100; i++)
        {
            var cell = new SceneObject("Cell" + i, gridRt.Transform);
            cell.AddComponent<Image>();
            cell.AddComponent<Button>();
            var label = new SceneObject("Label", cell.Transform).AddComponent<Text>();
            label.RectTransform.Stretch();
            label.SetNumber(i);
            texts.Add(label);
        }
        for (int r = 0; r < 10; r++)
        {
            var row = new SceneObject("Row" + r, canvas.Transform).AddComponent<RectTransform>();
            row.SizeDelta = new Vector2(600, 40);
            row.AnchoredPosition = new Vector2(600, -400 + r * 50);
            var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = true;
            h.Spacing = 4;
            for (int i = 0; i < 10; i++)
            {
                var img = new SceneObject("Icon" + i, row.Transform).AddComponent<Image>();
                img.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40 + i;
            }
        }
        _hud = canvas.SceneObject.AddComponent<Hud>();
        _hud.Texts = texts.ToArray();
        _hud.Changing = changing;
        _host.Frames(120); // lists, caches and glyph tables reach their working size
    }

    [GlobalSetup(Target = nameof(FrameWithoutInterface))]
    public void SetupEmpty() => Build(ui: false, changing: false);

    [GlobalSetup(Targets = new[] { nameof(FrameTextsUnchanged), nameof(LayoutPass), nameof(LayoutAndDrawListPass), nameof(FrameWithFingerDragging) })]
    public void SetupUnchanged() => Build(ui: true, changing: false);

    [GlobalSetup(Target = nameof(FrameTextsChanging))]
    public void SetupChanging() => Build(ui: true, changing: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutInterface() => _host.Frame();

    [Benchmark]
    public void FrameTextsUnchanged() => _host.Frame();

    [Benchmark]
    public void FrameTextsChanging() => _host.Frame();

    [Benchmark]
    public void LayoutPass() => _ui.Refresh(draw: false);

    [Benchmark]
    public void LayoutAndDrawListPass() => _ui.Refresh(draw: true);

    [Benchmark]
    public void FrameWithFingerDragging()
    {
        // One finger held on the grid and moving: hit tests and drag events each frame.
        if (_drag == default) { _drag = new Vector2(500, 500); _host.Input.AddTouch(1, TouchPhase.Began, _drag); }
        else
        {
            _drag.X += _dir * 3;
            if (_drag.X > 1400 || _drag.X < 400) _dir = -_dir;
            _host.Input.AddTouch(1, TouchPhase.Moved, _drag);
        }
        _host.Frame();
    }
}
