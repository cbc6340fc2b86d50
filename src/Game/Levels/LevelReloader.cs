using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// Live reload of a level built from a file: F5 (and, with <see cref="WatchFiles"/>, saving the file)
/// builds the level again from its file in place of the running one. The player keeps where they stand,
/// the way they look and their health when that spot is still free in the new level (else they start
/// where the file says); the aliens and the mission start again. A file with a mistake leaves the running
/// level as it is and shows the mistake over it for a few seconds.
/// </summary>
[RunsWhilePaused] // a mission panel or the settings may be open while the file is edited
public class LevelReloader : Behaviour
{
    /// <summary>Seconds the mistake of a failed reload stays on screen.</summary>
    public const float ErrorSeconds = 6f;

    /// <summary>Seconds of quiet after the last change of the file before it is read (an editor's save is several writes).</summary>
    public const float SettleSeconds = 0.12f;

    /// <summary>The level file the running level was built from.</summary>
    public string levelFile = "";

    /// <summary>The line that shows a failed reload's mistake, and the plate it sits on; hidden until then.</summary>
    public Text? errorText;
    public SceneObject? errorPanel;

    /// <summary>Saving the level file rebuilds the level (the <c>--watch</c> option); F5 always does.</summary>
    public static bool WatchFiles { get => WatchFilesSlot.Value; set => WatchFilesSlot.Value = value; }
    static readonly StaticSlot<bool> WatchFilesSlot = new(false);

    /// <summary>The player as the reload found them, for the level that takes over.</summary>
    readonly record struct Carried(string LevelFile, Vector3 Body, Quaternion BodyRotation, Quaternion CameraRotation, float Health);

    static readonly StaticSlot<Carried?> CarriedSlot = new(null);

    [NonSerialized] FileSystemWatcher? _watcher;
    [NonSerialized] int _writes, _writesSeen;
    [NonSerialized] float _quiet;
    [NonSerialized] SceneLoadOperation? _pending;
    [NonSerialized] float _errorLeft;

    /// <summary>The mistakes of the last reload that failed; empty before one did.</summary>
    public IReadOnlyList<string> LastErrors { get; private set; } = [];

    protected override void Awake()
    {
        if (errorPanel.IsAlive()) errorPanel.SetActive(false);
        if (WatchFiles && levelFile.Length > 0) Watch();
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    protected override void Start()
    {
        if (CarriedSlot.Value is not { } carried || carried.LevelFile != levelFile) return;
        CarriedSlot.Value = null;
        PutBack(carried);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_errorLeft > 0f && (_errorLeft -= dt) <= 0f && errorPanel.IsAlive()) errorPanel.SetActive(false);
        if (_pending is { IsDone: true } done)
        {
            _pending = null;
            if (done.Failed) ShowError(done.Errors);
        }
        if (Input.GetKeyDown(Key.F5)) Reload();
        // Each write of the file starts the wait again; the level is read once the file is quiet.
        int writes = Volatile.Read(ref _writes);
        if (writes != _writesSeen)
        {
            _writesSeen = writes;
            _quiet = SettleSeconds;
        }
        else if (_quiet > 0f && (_quiet -= dt) <= 0f) Reload();
    }

    /// <summary>Builds the level again from its file, the player carried over; a mistake leaves this level running.</summary>
    public void Reload()
    {
        if (_pending != null) return;
        var body = RigidbodyFirstPersonController.Instance;
        var player = PlayerController.Instance;
        if (body.IsAlive() && player.IsAlive() && body!.cam.IsAlive() && player!.health > 0f)
            CarriedSlot.Value = new Carried(levelFile, body.Transform.Position, body.Transform.Rotation, body.cam!.Transform.LocalRotation, player.health);
        Log.Info($"Reloading the level from {levelFile}.");
        _pending = SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    void ShowError(IReadOnlyList<string> errors)
    {
        CarriedSlot.Value = null; // this level goes on; nobody is carried anywhere
        LastErrors = errors;
        string first = errors.Count > 0 ? errors[0] : "the level could not be built";
        Log.Warning($"The level was not reloaded: {first}");
        if (errorText.IsAlive())
            errorText.TextValue = errors.Count > 1 ? $"{first}\n(and {errors.Count - 1} more: nestbreaker --check-level {Path.GetFileName(levelFile)})" : first;
        if (errorPanel.IsAlive()) errorPanel.SetActive(true);
        _errorLeft = ErrorSeconds;
    }

    /// <summary>Where the reload found the player, when that spot is free in the new level; the file's start otherwise.</summary>
    static void PutBack(Carried carried)
    {
        var body = RigidbodyFirstPersonController.Instance;
        var player = PlayerController.Instance;
        if (!body.IsAlive() || !player.IsAlive()) return;
        player!.health = carried.Health;
        var capsule = body!.GetComponent<CapsuleCollider>();
        if (capsule != null && !IsFree(carried.Body, capsule, body.GetComponent<RigidBody>()))
        {
            Log.Info("The player's spot is taken in the rebuilt level; they start where the file says.");
            return;
        }
        body.Transform.Position = carried.Body;
        body.Transform.Rotation = carried.BodyRotation;
        body.GetComponent<RigidBody>()?.MovePosition(carried.Body);
        if (body.cam.IsAlive()) body.cam!.Transform.LocalRotation = carried.CameraRotation;
        body.mouseLook.m_CharacterTargetRot = body.Transform.LocalRotation;
        body.mouseLook.m_CameraTargetRot = carried.CameraRotation;
    }

    /// <summary>True when nothing solid is where the body's capsule would stand (lifted a little: the floor under its feet is no obstacle).</summary>
    static bool IsFree(Vector3 centre, CapsuleCollider capsule, RigidBody? own)
    {
        const float lift = 0.06f;
        float r = capsule.Radius * 0.95f, height = MathF.Max(2f * r, capsule.Height - 2f * lift);
        return !Physics.CheckCapsule(centre + new Vector3(0, lift, 0), r, height, ~(1 << Layers.Player), QueryTriggerInteraction.Ignore, own);
    }

    void Watch()
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(levelFile))!;
            _watcher = new FileSystemWatcher(folder, Path.GetFileName(levelFile))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName | NotifyFilters.CreationTime,
            };
            // On a worker thread: only the flag is touched there; the frame reads it.
            FileSystemEventHandler changed = (_, _) => Interlocked.Increment(ref _writes);
            _watcher.Changed += changed;
            _watcher.Created += changed;
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _writes);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"The level file {levelFile} cannot be watched ({e.Message}); F5 still rebuilds the level.");
        }
    }
}
