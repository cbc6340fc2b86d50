using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// Whether the menu gives back what the armoury took: in a 1280x720 window on the real clock, with the
/// services of a real run, the main menu's start opens the armoury (the shop) and its back button
/// closes it, CYCLES times, each open drawn for a second (with --advert, its coins advert watched to
/// the end instead) and each close followed by a second of the menu alone. Prints the resident memory
/// of the whole process after the first cycle and after the last, their ratio as
/// `menu memory ratio: Rx`, and along the way the managed heap, the renderer's live GPU resources
/// and the objects of the running scene; at the end the same after a full collection. With `random
/// [SECONDS] [SEED]` instead of CYCLES, random taps, moves and keys in the menu and the armoury, the
/// start against the end. --collect takes every sample after a full collection that gives free
/// memory back (what the game holds, not what waits for the collector). Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- menu-memory [CYCLES | random [SECONDS] [SEED]] [--advert] [--collect]`.
/// </summary>
public static class MenuMemoryBenchmark
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        bool random = args.Length > 1 && args[1] == "random";
        int cycles = args.Length > 1 && !random ? int.Parse(args[1], inv) : 60;
        bool advert = args.Contains("--advert");
        _collectFirst = args.Contains("--collect");
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-menu-memory-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = data, LogToFile = false };
        using var host = DesktopHost.TryCreate(options, out string error);
        if (host == null)
        {
            Console.Error.WriteLine($"menu memory benchmark: {error}");
            return 3;
        }
        // As in a real run: the analytics, the ad manager and consent come with the first scene.
        Nestbreaker.Game.Services.ServiceSettings.Current = Nestbreaker.Game.Services.ServiceSettings.Load(Engine.App.DataPath);
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(MainScene.Name);

        var console = Console.Out;
        var watch = Stopwatch.StartNew();
        void Play(double seconds)
        {
            Console.SetOut(TextWriter.Null); // the game's log goes on; only the console's speed is kept out
            try
            {
                var until = watch.Elapsed.TotalSeconds + seconds;
                while (watch.Elapsed.TotalSeconds < until) host.Frame();
            }
            finally { Console.SetOut(console); }
        }

        Play(2);
        var menu = SceneObject.FindObjectOfType<MainMenu>();
        if (menu == null)
        {
            Console.Error.WriteLine("menu memory benchmark: the main menu did not open");
            return 1;
        }
        if (random)
            return RunRandom(host, Play, args.Length > 2 ? double.Parse(args[2], inv) : 600, args.Length > 3 ? int.Parse(args[3], inv) : 7);
        Console.WriteLine($"menu memory benchmark: {cycles} openings and closings of the armoury{(advert ? ", each with its coins advert watched to the end" : "")}, window 1280x720");
        Memory first = default;
        for (int c = 1; c <= cycles; c++)
        {
            if (!Cycle(menu, Play, advert))
            {
                Console.Error.WriteLine($"menu memory benchmark: cycle {c} did not open and close the armoury");
                return 1;
            }
            var now = Sample();
            if (c == 1) first = now;
            if (c == 1 || c % 10 == 0 || c == cycles)
                Console.WriteLine(string.Create(inv, $"  after cycle {c,3}: {now}, {host.GpuResources}, {SceneObjects()} scene objects"));
        }
        var last = Sample();
        Console.WriteLine(string.Create(inv, $"  after a full collection: {Collected()}, {host.GpuResources}, {SceneObjects()} scene objects, {EngineCensus.Take().Textures} textures alive"));
        Console.WriteLine(string.Create(inv, $"rss after 1 cycle: {first.RssMb:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"rss after {cycles} cycles: {last.RssMb:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"menu memory ratio: {last.RssMb / first.RssMb:0.000}x"));
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Random input for a while in the menu and the armoury: taps anywhere but on Quit, mouse moves,
    /// Enter and Escape, a few a second; the level selection is left again at once and a level that
    /// starts anyway is left for the menu, so the session stays in the menu's panels.
    /// </summary>
    static int RunRandom(DesktopHost host, Action<double> play, double seconds, int seed)
    {
        var inv = CultureInfo.InvariantCulture;
        var input = new InjectedInput();
        Input.AddLayer(input);
        var rng = new Random(seed);
        Console.WriteLine(string.Create(inv, $"menu memory benchmark: {seconds:0} s of random input in the menu and the armoury (seed {seed}), window 1280x720"));
        var watch = Stopwatch.StartNew();
        var first = Sample();
        Console.WriteLine(string.Create(inv, $"  at the start: {first}, {host.GpuResources}, {SceneObjects()} scene objects"));
        int actions = 0, levelsLeft = 0;
        double nextReport = 60;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            var point = new System.Numerics.Vector2(rng.NextSingle() * Screen.Width, rng.NextSingle() * Screen.Height);
            var quit = SceneObject.FindObjectOfType<QuitButton>()?.SceneObject.GetComponent<RectTransform>();
            switch (rng.Next(6))
            {
                case 0 or 1 or 2:
                    if (quit == null || !quit.ContainsScreenPoint(point)) input.Tap(point);
                    break;
                case 3: input.SetMousePosition(point); break;
                case 4: input.TapKey(Key.Enter); break;
                default: input.TapKey(Key.Escape); break;
            }
            actions++;
            play(0.1 + rng.NextDouble() * 0.3);
            var levels = SceneObject.FindObjectOfType<PanelLevels>();
            if (levels.IsAlive() && levels!.backButton.IsAlive()) levels.backButton!.Press();
            if (SceneManager.ActiveSceneName != MainScene.Name && !SceneManager.IsLoading)
            {
                levelsLeft++;
                SceneManager.LoadScene(MainScene.Name);
                play(1);
            }
            if (watch.Elapsed.TotalSeconds >= nextReport)
            {
                Console.WriteLine(string.Create(inv, $"  after {nextReport:0} s: {Sample()}, {host.GpuResources}, {SceneObjects()} scene objects"));
                nextReport += 60;
            }
        }
        var last = Sample();
        Console.WriteLine(string.Create(inv, $"{actions} random actions, {levelsLeft} levels left for the menu"));
        Console.WriteLine(string.Create(inv, $"  after a full collection: {Collected()}, {host.GpuResources}, {SceneObjects()} scene objects, {EngineCensus.Take().Textures} textures alive"));
        Console.WriteLine(string.Create(inv, $"rss at the start: {first.RssMb:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"rss after {seconds:0} s: {last.RssMb:0.0} MB"));
        Console.WriteLine(string.Create(inv, $"menu memory ratio: {last.RssMb / first.RssMb:0.000}x"));
        Input.RemoveLayer(input);
        return 0;
    }

    // Start, the armoury a second later, a second of it on screen (or its coins advert watched and
    // closed), back, a second of the menu.
    static bool Cycle(MainMenu menu, Action<double> play, bool advert)
    {
        menu.startButton!.Press();
        play(1.2);
        var shop = PanelShop.Instance;
        if (!shop.IsAlive()) return false;
        play(1);
        if (advert && !WatchCoinsAdvert(shop!, play)) return false;
        shop!.panelShopBackButton!.Press();
        play(1);
        return !PanelShop.Instance.IsAlive();
    }

    // --collect: every sample after a full collection that gives free memory back, so the figures show
    // what the game holds rather than what waits for the collector.
    static bool _collectFirst;

    static bool WatchCoinsAdvert(PanelShop shop, Action<double> play)
    {
        var ads = Nestbreaker.Game.Services.AdsManagerMediation.Instance;
        for (int wait = 0; wait < 120 && ads.IsAlive() && !ads!.IsRewardedVideoReady(); wait++) play(0.25);
        shop.watchAdButton!.Press();
        for (int wait = 0; wait < 240; wait++)
        {
            play(0.25);
            var overlay = Nestbreaker.Game.Services.Adverts.HouseAdOverlay.Current;
            if (overlay.IsAlive() && overlay!.Closable)
            {
                overlay.Close();
                play(0.5);
                if (shop.panelRewardOkButton.IsAlive() && shop.panelRewardOkButton!.SceneObject.ActiveInHierarchy) shop.panelRewardOkButton.Press();
                return true;
            }
        }
        return false;
    }

    static int SceneObjects()
    {
        int n = 0;
        foreach (var root in SceneManager.ActiveScene?.Roots ?? []) n += Count(root.Transform);
        return n;
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    readonly record struct Memory(double RssMb, double HeapMb, double GcHeapMb, int FullCollections)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"rss {RssMb:0.0} MB, managed heap {HeapMb:0.0} MB ({GcHeapMb:0.0} MB after the last collection), {FullCollections} full collections");
    }

    /// <summary>The memory after a full collection: what the game still holds, not garbage waiting for the collector.</summary>
    static Memory Collected()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Sample();
    }

    static Memory Sample()
    {
        if (_collectFirst) GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        double rss = ProcessStatus.Megabytes("VmRSS")[0];
        return new Memory(rss, GC.GetTotalMemory(false) / (1024.0 * 1024.0), GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0), GC.CollectionCount(2));
    }
}
