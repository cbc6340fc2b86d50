using System.Collections;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The loader of the "Intro" scene: plays the level's intro video in front of the camera (skippable
/// once it has been seen), loads the target scene in the background with activation held back, and
/// once the video is over shows the loading panel and lets the target scene take over as soon as its
/// load has reached 90 %. The screen does not go to sleep while the video plays.
/// </summary>
[RunsWhilePaused]
public class Intro : Behaviour
{
    /// <summary>Degrees per second the loading indicator's two parts turn, in opposite directions.</summary>
    const float IndicatorSpeed = 15f;

    /// <summary>A tap this soon after the scene loaded does not skip (it is still the tap that started the load).</summary>
    const float SkipGuardSeconds = 0.2f;

    /// <summary>The loading panel, hidden on creation and shown when the video is over.</summary>
    public SceneObject? loadingBarPanel;

    /// <summary>One part of the loading indicator.</summary>
    public SceneObject? loadingBar1;

    /// <summary>The other part of the loading indicator.</summary>
    public SceneObject? loadingBar2;

    /// <summary>File name of the video to play, relative to the streaming-assets folder; null or empty for none.</summary>
    public static string? VideoName { get => VideoNameSlot.Value; set => VideoNameSlot.Value = value; }
    static readonly StaticSlot<string?> VideoNameSlot = new("0001-1429 Intro v2.mkv");

    /// <summary>Name of the scene the loader loads after the video.</summary>
    public static string TargetSceneName { get => TargetSceneNameSlot.Value; set => TargetSceneNameSlot.Value = value; }
    static readonly StaticSlot<string> TargetSceneNameSlot = new("SciFiScene");

    [NonSerialized] VideoPlayer? _videoPlayer;
    [NonSerialized] bool _skipable;
    [NonSerialized] bool _finished;

    /// <summary>The screen sleep timeout in force before the video started, restored afterwards.</summary>
    [NonSerialized] int screenTimeoutDefault;

    protected override void Awake()
    {
        if (loadingBarPanel.IsAlive()) loadingBarPanel.SetActive(false);
    }

    protected override void Start()
    {
        var videoName = VideoName;
        if (string.IsNullOrEmpty(videoName))
        {
            Log.Info("VideoName is null");
            _finished = true;
            StartRoutine(LoadAsync());
            return;
        }

        // The flag is written before the video plays: a video counts as seen once it has started.
        if (Prefs.GetInt(videoName, 0) != 0)
        {
            _skipable = true;
        }
        else
        {
            Prefs.SetInt(videoName, 1);
            _skipable = false;
        }
        PlayVideo();
    }

    /// <summary>Sets up the video player on the main camera, starts it, then starts the background load.</summary>
    public void PlayVideo()
    {
        _finished = false;
        screenTimeoutDefault = Screen.SleepTimeout;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;

        var camera = Camera.Main;
        SceneObject host;
        if (camera.IsAlive())
        {
            host = camera.SceneObject;
        }
        else
        {
            Log.Warning("Intro: the scene has no camera; the video plays on the loader's own object.");
            host = SceneObject;
        }

        var player = host.AddComponent<VideoPlayer>();
        _videoPlayer = player;
        player.PlayOnAwake = false;
        player.AspectMode = VideoAspectMode.FitInside;
        player.RenderMode = VideoRenderMode.CameraNearPlane;
        player.Url = App.StreamingAssetsPath + "/" + VideoName;
        player.StartFrame = 0;
        player.EndReached += EndReached;
        player.Play();

        StartRoutine(LoadAsync());
    }

    /// <summary>The video has played to its end (or could not be played).</summary>
    public void EndReached(VideoPlayer source)
    {
        _finished = true;
        Screen.SleepTimeout = screenTimeoutDefault;
        var player = _videoPlayer;
        _videoPlayer = null;
        if (player.IsAlive())
        {
            player.EndReached -= EndReached;
            Destroy(player);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (loadingBar1.IsAlive()) loadingBar1.Transform.Rotate(new Vector3(0f, 0f, IndicatorSpeed * dt));
        if (loadingBar2.IsAlive()) loadingBar2.Transform.Rotate(new Vector3(0f, 0f, -IndicatorSpeed * dt));

        var player = _videoPlayer;
        if (player.IsAlive() && _skipable && PrimaryPointerDown() && Time.TimeSinceLevelLoad > SkipGuardSeconds)
        {
            _videoPlayer = null;
            player.EndReached -= EndReached;
            Destroy(player);
            _finished = true;
            Screen.SleepTimeout = screenTimeoutDefault;
        }
    }

    /// <summary>Loads the target scene held back at 90 % until the video is over, then lets it take over.</summary>
    IEnumerator LoadAsync()
    {
        var operation = SceneManager.LoadSceneAsync(TargetSceneName);
        if (operation != null) operation.AllowSceneActivation = false;
        Log.Info("Video playback completed.");

        while (!_finished) yield return null;

        if (loadingBarPanel.IsAlive()) loadingBarPanel.SetActive(true);

        bool fellBack = false;
        if (operation == null) operation = FallBackToMenu(ref fellBack);
        while (operation != null)
        {
            if (operation.IsDone)
            {
                // A scene whose building failed leaves the game here: go to the menu rather than spin forever.
                operation = operation.Failed ? FallBackToMenu(ref fellBack) : null;
                if (operation == null) yield break;
            }
            else if (operation.Progress >= 0.9f)
            {
                operation.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    static SceneLoadOperation? FallBackToMenu(ref bool fellBack)
    {
        string menu = LevelsRegister.MenuScene;
        if (fellBack || TargetSceneName == menu || !SceneManager.HasScene(menu))
        {
            Log.Error($"Intro: scene \"{TargetSceneName}\" cannot be loaded and there is no menu to fall back to; staying in the loader.");
            return null;
        }
        fellBack = true;
        Log.Error($"Intro: scene \"{TargetSceneName}\" cannot be loaded; loading \"{menu}\" instead.");
        var operation = SceneManager.LoadSceneAsync(menu);
        if (operation != null) operation.AllowSceneActivation = false;
        return operation;
    }

    /// <summary>The primary pointer went down this frame: the left mouse button or the first touch.</summary>
    static bool PrimaryPointerDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        return Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;
    }
}
