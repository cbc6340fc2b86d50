using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Game;
using StbImageWriteSharp;

namespace Nestbreaker.VideoMaker;

/// <summary>
/// A level's intro video, recorded from the game itself: the level is built from its level file in a
/// game window (run the tool under a virtual screen such as xvfb-run) and a camera flies the path of the
/// file's <c>intro</c> section while the game's own renderer draws each picture. The level's ambience is
/// the sound track. The same window then takes the level picture from the section's <c>picture</c> view.
/// </summary>
internal sealed class LevelMovie : Movie, IDisposable
{
    /// <summary>Seconds of fade from and to black at the two ends.</summary>
    const float FadeSeconds = 0.6f;

    readonly string _scene;
    readonly DesktopHost _host;
    readonly LevelIntro _intro;
    readonly Camera _camera;
    readonly SoundClip? _ambience;
    readonly float _ambienceVolume;
    readonly string _dataDir;

    LevelMovie(string scene, DesktopHost host, LevelIntro intro, Camera camera, SoundClip? ambience, float ambienceVolume, string dataDir)
    {
        _scene = scene;
        _host = host;
        _intro = intro;
        _camera = camera;
        _ambience = ambience;
        _ambienceVolume = ambienceVolume;
        _dataDir = dataDir;
    }

    public override string Key => _scene;
    public override string FileName => LevelMedia.VideoName(_scene);
    public override double Seconds => _intro.Seconds;

    /// <summary>
    /// Opens a window of the movie's size, builds the level and puts the flight camera in place of the
    /// player's (the player, its hands and its display are switched off: the video shows the level alone).
    /// Null, with the reason, when there is no display or the level cannot be built.
    /// </summary>
    public static LevelMovie? Open(string scene, MakerOptions options, out string error)
    {
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-videomaker-{Environment.ProcessId}");
        var host = DesktopHost.TryCreate(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / options.Fps, LogToFile = false },
            out error, options.Width, options.Height);
        if (host == null) return null;
        GameContent.RegisterScenes();
        if (!LevelLoader.HasLevelFile(scene))
        {
            error = $"there is no level file {LevelLoader.PathOf(scene)}";
            host.Dispose();
            return null;
        }
        using var log = Log.Capture();
        SceneManager.LoadScene(scene);
        host.Frame();
        if (SceneManager.ActiveSceneName != scene)
        {
            error = $"the level \"{scene}\" could not be built: {log.Lines.LastOrDefault(l => l.Contains("failed")) ?? "see the log"}";
            host.Dispose();
            return null;
        }
        var intro = LevelLoader.IntroOf(scene);
        if (intro == null)
        {
            error = $"the level file of \"{scene}\" has no intro section (see content/levels/README.md)";
            host.Dispose();
            return null;
        }
        if (Screen.Width != options.Width || Screen.Height != options.Height)
        {
            error = $"the window opened at {Screen.Width}x{Screen.Height}, not {options.Width}x{options.Height}; use a larger virtual screen";
            host.Dispose();
            return null;
        }

        // The flight camera sees what the player's camera sees: the scene's sky, the same layers.
        var player = Nestbreaker.Game.Player.PlayerController.Instance;
        var playerCamera = player.IsAlive() ? player!.SceneObject.GetComponentInChildren<Camera>() : null;
        var o = new SceneObject("Flight camera") { Tag = Tags.MainCamera };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = intro.FieldOfView;
        cam.FarClip = 300f;
        if (playerCamera != null)
        {
            cam.ClearMode = playerCamera.ClearMode;
            cam.BackgroundColor = playerCamera.BackgroundColor;
            cam.CullingMask = playerCamera.CullingMask;
        }
        if (player.IsAlive()) player!.SceneObject.SetActive(false);
        // A mission panel belongs to the player's display too: the video shows the level alone.
        foreach (var close in SceneObject.FindObjectsOfType<Nestbreaker.Game.Levels.ClosePanelButton>(includeInactive: true))
            if (close.panel.IsAlive()) SceneObject.Destroy(close.panel!);

        var ambience = SceneObject.FindObjectsOfType<SoundSource>().FirstOrDefault(s => s.SceneObject.Name == "Ambience");
        return new LevelMovie(scene, host, intro, cam, ambience?.Clip, ambience?.Volume ?? 0f, data);
    }

    void Place(LevelShot shot)
    {
        _camera.Transform.Position = shot.At;
        _camera.Transform.LookAt(shot.Look);
    }

    public override void Render(FrameBuffer frame, float time) =>
        throw new NotSupportedException("a level movie is recorded from the game's renderer; use RenderRgb");

    public override void RenderRgb(FrameBuffer frame, byte[] rgb, float time)
    {
        Place(_intro.At(time));
        _host.Frame();
        var px = _host.CaptureFrame(out int w, out int h) ?? throw new IOException("the game drew no picture");
        if (w != frame.Width || h != frame.Height) throw new IOException($"the game drew {w}x{h}, not {frame.Width}x{frame.Height}");
        float fade = Math.Clamp(MathF.Min(time, (float)Seconds - time) / FadeSeconds, 0f, 1f);
        int k = (int)MathF.Round(fade * 256f);
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgb[i] = (byte)(px[j] * k >> 8);
            rgb[i + 1] = (byte)(px[j + 1] * k >> 8);
            rgb[i + 2] = (byte)(px[j + 2] * k >> 8);
        }
    }

    public override Synth Sound(int sampleRate)
    {
        var synth = new Synth(sampleRate, Seconds);
        // The level's ambience, as the level plays it; a soft low chord for a level without one.
        var clip = _ambience;
        if (clip != null && clip.Channels == 1) synth.Sample(0, clip.Samples, clip.SampleRate, MathF.Max(0.2f, _ambienceVolume), loop: true);
        else synth.Pad(0, Seconds, [55, 82.5, 110], 0.2f, 1.5, 2);
        synth.Fade(FadeSeconds, FadeSeconds * 2);
        return synth;
    }

    /// <summary>Renders the level picture from the intro's picture view and writes it as a PNG.</summary>
    public void SavePicture(string path)
    {
        Place(_intro.Picture);
        // Two frames: the first after a jump can still hold effects and lights of the old view.
        _host.Frame();
        _host.Frame();
        var px = _host.CaptureFrame(out int w, out int h) ?? throw new IOException("the game drew no picture");
        string tmp = path + ".part";
        using (var fs = File.Create(tmp))
            new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, fs);
        File.Move(tmp, path, overwrite: true);
        Console.WriteLine($"{Path.GetFileName(path)}: level picture {w}x{h}, {new FileInfo(path).Length / 1024.0:0} KB");
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
