using System.Reflection;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Tools;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.App;

/// <summary>The game's entry point: parses options, picks the host, registers the content and runs.</summary>
public static class Program
{
    /// <summary>The game's version: the App project's Version property, stamped on this assembly.</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        string? v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+'); // a build's source revision, if one is ever stamped on
        return plus > 0 ? v[..plus] : v;
    }

    public static int Main(string[] args)
    {
        // A playback first takes the hash seed its recording ran with, before anything in this process hashes.
        int replayAt = Array.IndexOf(args, "--replay");
        if (replayAt >= 0 && replayAt + 1 < args.Length) Engine.Replays.ProcessHashSeed.AdoptFrom(args[replayAt + 1]);
        // A game started from the desktop's menu shows no terminal: an error nothing caught goes to the
        // log and a crash file instead of vanishing with the process.
        CrashReport.Install();
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Say(Console.Error, AppOptions.UsageError(error!));
            return 2;
        }
        // The player model's run repeats exactly in any process for its seed: the hashing that orders the physics follows it.
        if (options.Bot.Human && replayAt < 0) Engine.Replays.ProcessHashSeed.TryAdopt(BotChoice.ProcessHashSeedFor(options.Bot.Seed));
        if (options.Help)
        {
            var scenes = SceneManager.NamesRegisteredBy(GameContent.RegisterScenes);
            string data = options.DataDir ?? Engine.App.DefaultDataPath();
            Say(Console.Out, AppOptions.HelpText(scenes, data, options.DataDir ?? Engine.App.DefaultStatePath(), options.DataDir ?? Engine.App.DefaultCachePath()));
            return 0;
        }
        if (options.ShowVersion)
        {
            Say(Console.Out, $"{Engine.App.GameName} {Version}");
            return 0;
        }
        Engine.App.Version = Version; // the main menu shows it, the log's header names it, replays name it
        if (options.CheckLevels != null) return LevelCheckCommand.Run(options.CheckLevels, options.Autoplay, options.Seconds, Console.Out);
        if (options.Replay != null) return Replays.ReplayRun.Run(options);
        return Run(options);
    }

    /// <summary>Writes a line the player should see; a closed or full output is no reason to fail.</summary>
    static void Say(TextWriter to, string line)
    {
        try
        {
            to.WriteLine(line);
            to.Flush();
        }
        catch (IOException) { }
    }

    static int Run(AppOptions options)
    {
        // The build list is known before anything opens, so a wrong scene name is a usage error
        // reported before a window or a file exists.
        var scenes = SceneManager.NamesRegisteredBy(GameContent.RegisterScenes);
        string start = options.Scene ?? GameContent.StartScene;
        // A level file of one's own is played straight away, as a custom level.
        bool levelFile = start.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase);
        if (levelFile && !File.Exists(start))
        {
            Say(Console.Error, AppOptions.UsageError($"there is no level file {start}"));
            return 2;
        }
        if (!levelFile && !scenes.Contains(start))
        {
            Say(Console.Error, AppOptions.UsageError($"scene \"{start}\" is not in the build list. Scenes: {string.Join(", ", scenes)}."));
            return 2;
        }

        if (options.LevelsDir != null && !Directory.Exists(options.LevelsDir))
        {
            Console.Error.WriteLine($"nestbreaker: --levels-dir: there is no folder {options.LevelsDir}");
            return 2;
        }

        var hostOptions = new HostOptions
        {
            DataDir = options.DataDir,
            FixedFrameSeconds = options.FixedStep ? 1.0 / 60.0 : null,
            CatchStopSignals = true,
        };
        EngineHost host;
        if (options.Headless)
        {
            host = new HeadlessHost(hostOptions);
        }
        else
        {
            var desktop = DesktopHost.TryCreate(hostOptions, out string reason);
            if (desktop == null)
            {
                Say(Console.Error, $"nestbreaker: cannot open the game window: {reason}");
                return 3;
            }
            host = desktop;
        }
        int code;
        string? autoplayLine = null;
        bool won;
        using (host)
        {
            if (!options.Headless) StartCompileProfile(start);
            Game.Services.ServiceSettings.Current = options.ApplyTo(Game.Services.ServiceSettings.Load(Engine.App.DataPath));
            GameContent.WithServices = true;
            code = RunHost(host, options, start);
            if (options.Campaign) autoplayLine = CampaignDirector.ResultLineFor(CampaignEndCause(host, options));
            else if (options.Autoplay) autoplayLine = AutoplayDirector.ResultLine;
            // Read while the run's state is there: the host's end puts it back to the defaults.
            won = options.Campaign ? CampaignDirector.Instance is { IsWon: true } : AutoplayDirector.Outcome == AutoplayOutcome.Won;
        }
        // Printed after the host has shut down and the preferences are written, so it is the run's last line.
        if (autoplayLine != null)
        {
            Say(Console.Out, autoplayLine);
            if (code == 0 && !won) code = 1;
        }
        if (host.StopSignalExitCode is int signalled) return signalled;
        // A headless run is a script's run: it must not look successful when nothing could be kept.
        if (options.Headless && !host.PreferencesSaved && code == 0) return 1;
        return code;
    }

    // The runtime notes which methods a run compiles, and on the next start of the same scene it compiles
    // them ahead on other cores, so a level's first load waits less for the compiler. The notes can be
    // made again at any time, so they live in the cache folder.
    static void StartCompileProfile(string start)
    {
        try { Directory.CreateDirectory(Engine.App.CachePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        System.Runtime.ProfileOptimization.SetProfileRoot(Engine.App.CachePath);
        System.Runtime.ProfileOptimization.StartProfile("startup-" + start + ".jit");
    }

    /// <summary>What ended a campaign run that was still undecided, for its last line.</summary>
    static string CampaignEndCause(EngineHost host, AppOptions options)
    {
        if (host.StopSignalExitCode is int signalled) return $"the run was stopped by a signal (code {signalled})";
        if (options.Seconds != null || options.Frames != null) return "the run's time ran out";
        return "the game was closed";
    }

    static int RunHost(EngineHost host, AppOptions options, string start)
    {
        // The game options a level reads when it starts, as the level selection would set them.
        if (options.Difficulty is RunChoices.Difficulty d) RunChoices.CurrentDifficulty = d;
        if (options.Control is RunChoices.ControlMode c) RunChoices.CurrentControlMode = c;
        Content.Levels.CustomLevels.ExtraFolder = options.LevelsDir;
        Game.Levels.LevelReloader.WatchFiles = options.Watch;
        GameContent.RegisterScenes(); // the host starts from an empty build list
        DesktopSettings.ApplyAll(); // volumes, look, window, frame rate and touch controls as the player left them
        PanelSettings.ApplyStoredQuality(); // pictures go up once, at the quality they are drawn at
        if (options.Quality is int quality) Quality.SetLevel(quality);
        // Every level visit, the player's or the autoplay's, is recorded into the data folder's replays.
        if (host.DataFolderUsable) VisitRecorder.Install(ReplayLibrary.ForDataFolder(), Content.Data.Registers.Levels, Content.Data.Registers.Weapons);
        WatchReplay.Viewer = Replays.ViewerProcess.Open;
        if (options.Rig) TestFps.ReplacePlayerInEveryScene();
        BotChoice.Current = options.Bot;
        if (start.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && Content.Data.Registers.Levels.customLevelSource is { } custom)
        {
            var level = custom.Open(start);
            Content.Data.Registers.Levels.ActiveLevel = level;
            start = level.sceneName;
        }
        // Started at the beginning, autoplay plays the whole campaign; started in a scene, that scene's part.
        if (options.Campaign) CampaignDirector.Create(Content.Data.Registers.Levels, RunChoices.CurrentDifficulty, RunChoices.CurrentControlMode);
        else if (options.Autoplay) AutoplayDirector.Create();
        SceneManager.LoadScene(start);
        host.Frame(); // the load takes effect at the end of the first frame
        // A start scene that failed to build (a broken level file) leaves nothing to play: say so and end,
        // rather than show an empty window or report a headless run as done.
        if (SceneManager.ActiveSceneName != start)
        {
            Log.Error($"The scene \"{start}\" could not be started (the reason is above); the game ends.");
            return 1;
        }
        int? frames = options.Frames is int f ? Math.Max(0, f - 1) : null;
        if (options.CrashAfterFrames is int crashAfter)
        {
            host.Run(Math.Max(0, crashAfter - 1), options.Seconds);
            throw new InvalidOperationException($"A crash asked for by --crash-after {crashAfter} in the scene \"{SceneManager.ActiveSceneName}\".");
        }
        if (frames == null && options.Seconds == null && options.Headless && !options.FixedStep)
            Log.Info("Running headless until stopped (Ctrl+C); use --frames or --seconds to stop by itself.");
        host.Run(frames, options.Seconds);
        if (options.Screenshot != null)
        {
            if (host is DesktopHost desktop)
            {
                if (!desktop.SaveScreenshot(options.Screenshot)) return 1;
            }
            else Log.Warning("--screenshot has no picture to save in a headless run.");
        }
        return 0;
    }
}
