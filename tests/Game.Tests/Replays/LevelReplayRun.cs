using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Replays;

/// <summary>
/// Records a level visit played with random input, entered the way the game enters a level (from the main
/// menu, through the loader), headless in a data folder of its own; and plays a recording back in a
/// fresh host with the class-wide state reset, as a new run of the game would.
/// </summary>
internal sealed class LevelReplayRun : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "replays-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    public ReplayLibrary Library => new(Path.Combine(DataDir, ReplayLibrary.FolderName));

    public HeadlessHost Host => _host!;

    /// <summary>The random player of the last recording.</summary>
    public RandomPlay? LastPlay { get; private set; }

    /// <summary>Shots the player fired in the last recording.</summary>
    public int LastShots { get; private set; }

    HeadlessHost NewHost(string? snapshot)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = DataDir,
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
            PreferencesSnapshot = snapshot,
        });
        GameContent.RegisterScenes();
        DesktopSettings.ApplyAll();
        return _host;
    }

    /// <summary>Plays <paramref name="level"/> with random input for about <paramref name="seconds"/> of level time and returns its file.</summary>
    public string Record(string level, RunChoices.Difficulty difficulty, RunChoices.ControlMode control, int seed, double seconds, bool unevenFrames)
    {
        var host = NewHost(null);
        Prefs.SetInt(CrystalCoins.Key, 2600); // enough to buy in the shop over the level
        var recorder = VisitRecorder.Install(Library, Registers.Levels, Registers.Weapons);
        RunChoices.CurrentDifficulty = difficulty;
        RunChoices.CurrentControlMode = control;
        // From the main menu, whose interface sounds live on into the level (a playback has to do without them).
        SceneManager.LoadScene(LevelsRegister.MenuScene);
        host.Frames(30);
        Assert.True(SoundManager.Instance.IsAlive());
        var levels = Registers.Levels;
        levels.ActiveLevel = levels.GetLoadedLevelUsingSceneName(level);
        Assert.NotNull(levels.ActiveLevel);
        levels.LoadActiveLevel(async: true, skipVideo: true);
        for (int i = 0; i < 900 && SceneManager.ActiveSceneName != level; i++) host.Frame();
        Assert.Equal(level, SceneManager.ActiveSceneName);
        string path = recorder.RecordingPath!;
        Assert.NotNull(path);

        var play = LastPlay = new RandomPlay(host.Input, seed, unevenFrames);
        host.Driver = play;
        while (Time.TimeSinceLevelLoad < seconds && recorder.Subject!.Outcome == VisitOutcome.Undecided) host.Frame();
        for (int i = 0; i < 90; i++) host.Frame(); // a little past a win or a loss
        LastShots = SceneObject.FindObjectOfType<ShootingController>()?.ShotsFired ?? 0;
        recorder.Uninstall();
        _host!.Dispose();
        _host = null;
        return path;
    }

    /// <summary>A host on this run's data folder (kept from earlier recordings) with <paramref name="scene"/> loaded.</summary>
    public HeadlessHost StartScene(string scene)
    {
        var host = NewHost(null);
        SceneManager.LoadScene(scene);
        host.Frame();
        return host;
    }

    /// <summary>A host that records its level visits, with <paramref name="level"/> loaded and being recorded.</summary>
    public HeadlessHost StartRecording(string level) => StartRecordingFrom(() => SceneManager.LoadScene(level));

    /// <summary>A host that records its level visits, once <paramref name="enter"/> has asked for a level and it has loaded.</summary>
    public HeadlessHost StartRecordingFrom(Action enter)
    {
        var host = NewHost(null);
        VisitRecorder.Install(Library, Registers.Levels, Registers.Weapons);
        enter();
        for (int i = 0; i < 600 && VisitRecorder.Current!.RecordingPath == null; i++) host.Frame();
        Assert.NotNull(VisitRecorder.Current!.RecordingPath);
        return host;
    }

    /// <summary>The autoplay bot plays <paramref name="level"/> until the mission is decided; returns the visit's file and the autoplay's line.</summary>
    public (string Path, string Line) RecordAutoplay(string level, RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        var host = NewHost(null);
        var recorder = VisitRecorder.Install(Library, Registers.Levels, Registers.Weapons);
        RunChoices.CurrentDifficulty = difficulty;
        RunChoices.CurrentControlMode = control;
        AutoplayDirector.Create();
        SceneManager.LoadScene(level);
        host.Frame();
        string path = recorder.RecordingPath!;
        for (int i = 0; i < 900 * 60 && !App.IsQuitRequested; i++) host.Frame();
        Assert.NotEqual(AutoplayOutcome.Undecided, AutoplayDirector.Outcome);
        string line = AutoplayDirector.ResultLine;
        _host!.Dispose(); // the run ends as the game's does: the visit is finished as the app quits
        _host = null;
        return (path, line);
    }

    /// <summary>Plays a recording back in a fresh host; <paramref name="eachFrame"/> runs after every frame.</summary>
    public VisitPlayback Play(string path, Action<VisitPlayback>? eachFrame = null)
    {
        var file = ReplayFile.Open(path, out string problem);
        Assert.True(file != null, problem);
        var host = NewHost(file!.Header.Preferences);
        var playback = VisitPlayback.Prepare(file, Registers.Levels, out problem);
        Assert.True(playback != null, problem);
        host.Driver = playback!.Player;
        playback.Begin();
        while (playback.Player.Next())
        {
            host.Frame();
            eachFrame?.Invoke(playback);
        }
        return playback;
    }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A player made of dice on the real keyboard and mouse: closes the mission panel (its button or Enter),
/// walks (WASD), looks (mouse motion), fires (the left button), jumps, switches weapons (number keys and
/// the wheel), pauses and resumes with Escape, and now and then opens the shop over the level from the
/// inventory strip (Control frees the cursor, a click on the strip's add row), clicks about in it and
/// leaves it with Escape.
/// </summary>
internal sealed class RandomPlay(ScriptedInput device, int seed, bool unevenFrames) : IFrameDriver
{
    readonly Random _r = new(seed);
    int _pauseLeft = -1, _shopLeft = -1, _shopStep = -1, _closing, _frames;

    public int Paused { get; private set; }

    public int ShopVisits { get; private set; }

    public int WeaponKeys { get; private set; }

    public IInputDevice Input => device;

    public double NextFrameDelta() => unevenFrames ? Math.Round(1.0 / 75 + _r.NextDouble() * 0.03, 6) : 1.0 / 60.0;

    public void BeforeFrame()
    {
        if (_pauseLeft >= 0)
        {
            if (--_pauseLeft < 0)
            {
                device.TapKey(Key.Escape);
                _closing = 60;
            }
            return;
        }
        // What the last Escape did not close (a message over the shop, a second page) gets another.
        if (_closing > 0)
        {
            _closing--;
            if (_closing % 10 == 0 && PanelSettings.PanelOpen) device.TapKey(Key.Escape);
            return;
        }
        if (_shopStep >= 0)
        {
            OpeningShop();
            return;
        }
        if (_shopLeft >= 0)
        {
            if (--_shopLeft < 0)
            {
                device.TapKey(Key.Escape);
                _closing = 60;
            }
            else if (_r.Next(15) == 0) Click(RandomPoint());
            return;
        }

        // A mission panel opens shortly after the start: the player reads it and closes it, one way or the other.
        if (OpenMissionPanel() is { } close)
        {
            if (_r.Next(40) == 0 && close.GetComponent<RectTransform>() is { } rect) Click(rect.ScreenRect.Center);
            else if (_r.Next(80) == 0) device.TapKey(Key.Enter);
            return;
        }

        _frames++;
        if (_r.Next(8) == 0) device.SetKey(Key.W, _r.Next(3) > 0);
        if (_r.Next(14) == 0) device.SetKey(Key.S, _r.Next(4) == 0);
        if (_r.Next(11) == 0) device.SetKey(Key.A, _r.Next(3) == 0);
        if (_r.Next(11) == 0) device.SetKey(Key.D, _r.Next(3) == 0);
        if (_r.Next(90) == 0) device.TapKey(Key.Space);
        if (_r.Next(2) == 0) device.MoveMouse(new Vector2(640, 360), new Vector2(_r.Next(-25, 26), _r.Next(-6, 7)));
        if (_r.Next(20) == 0) device.SetMouseButton(0, _r.Next(3) > 0);
        if (_r.Next(200) == 0)
        {
            device.TapKey(Key.Digit1 + _r.Next(3));
            WeaponKeys++;
        }
        if (_r.Next(250) == 0)
        {
            device.Scroll(_r.Next(2) == 0 ? 1 : -1);
            WeaponKeys++;
        }
        if (_r.Next(300) == 0)
        {
            device.SetMouseButton(0, false);
            device.TapKey(Key.Escape);
            _pauseLeft = 20 + _r.Next(60);
            Paused++;
        }
        else if (_r.Next(400) == 0 || (ShopVisits == 0 && _frames % 300 == 0))
        {
            device.SetMouseButton(0, false);
            device.SetKey(Key.LeftControl, true);
            _shopStep = 0;
        }
    }

    // A click of the free mouse is also finger 0 on the touch screen, as the window's input makes it.
    void Click(Vector2 at)
    {
        device.Click(0, at);
        if (Cursor.LockState == CursorLockMode.None) device.Tap(0, at);
    }

    Vector2 RandomPoint() => new(_r.Next(Screen.Width), _r.Next(Screen.Height));

    static ClosePanelButton? OpenMissionPanel()
    {
        foreach (var close in SceneObject.FindObjectsOfType<ClosePanelButton>())
            if (close.panel.IsAlive() && close.panel!.ActiveInHierarchy) return close;
        return null;
    }

    // The way a desktop player reaches the strip: hold Control for a free cursor, click the add row, let go.
    void OpeningShop()
    {
        _shopStep++;
        if (_shopStep == 4 && AddRow() is { } rect) Click(rect.ScreenRect.Center);
        if (_shopStep < 8) return;
        device.SetKey(Key.LeftControl, false);
        _shopStep = -1;
        if (!PanelShop.Instance.IsAlive()) return;
        ShopVisits++;
        _shopLeft = 30 + _r.Next(90);
    }

    static RectTransform? AddRow()
    {
        var inventory = PanelInventory.Instance;
        if (!inventory.IsAlive() || !inventory!.itemsParent.IsAlive()) return null;
        var parent = inventory.itemsParent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var item = parent.GetChild(i).SceneObject.GetComponent<PanelInventoryItem>();
            if (item != null && item.WeaponInfo == null && item.SceneObject.ActiveInHierarchy) return item.SceneObject.GetComponent<RectTransform>();
        }
        return null;
    }
}
