using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Bindings;

/// <summary>
/// The controls page: one row per keyboard-and-mouse action with its two bindings. Pressing a binding
/// waits for the next key, mouse button or turn of the wheel, which <see cref="ControlBindings"/> binds
/// (swapping or refusing a key bound elsewhere); the line under the rows says what happened. Escape
/// stops waiting and keeps the old key. While it waits, a cover over the page takes the clicks, so a
/// mouse button can be bound without pressing what lies under the pointer. The reset button puts every
/// default back.
/// </summary>
[RunsWhilePaused]
public class ControlsPage : Behaviour
{
    public const string WaitingText = "PRESS A KEY";

    public ControlRow[]? rows;
    public Button? resetButton;

    /// <summary>What the page says: how to rebind, what a rebinding did.</summary>
    public Text? statusLine;

    /// <summary>Shown while waiting for a key: takes the clicks meant for the page's buttons.</summary>
    public SceneObject? captureCover;

    /// <summary>The line the page shows when nothing has happened yet.</summary>
    public string helpLine = "Click a key to change it, then press the new key or mouse button. Esc cancels.";

    [NonSerialized] ControlAction? _capturing;
    [NonSerialized] int _slot;
    // The wait takes keys from the frame after the one it began in: the click that asked is not the answer.
    [NonSerialized] bool _armed;

    /// <summary>The page waits for a key.</summary>
    public bool Capturing => _capturing != null;

    /// <summary>The frame the last wait ended in: the key that ended it is not also Escape for the page around it.</summary>
    public int LastCaptureFrame { get; private set; } = -1;

    public bool IsCapturing(ControlAction action, int slot) => _capturing == action && _slot == slot;

    protected override void Awake()
    {
        if (resetButton.IsAlive()) resetButton!.OnClick.AddListener(OnResetPressed);
        foreach (var row in rows ?? [])
            if (row.IsAlive()) row.SetUp();
        SetCover(false);
        Say(helpLine);
    }

    protected override void OnDisable() => CancelCapture();

    /// <summary>Waits for the key of slot <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void BeginCapture(ControlAction? action, int slot)
    {
        if (action == null) return;
        _capturing = action;
        _slot = slot;
        _armed = false;
        SetCover(true);
        Say($"Press the new {(slot == 0 ? "key" : "second key")} for {action.Title}. Esc cancels.");
        Refresh();
    }

    /// <summary>Stops waiting; the old key stays.</summary>
    public void CancelCapture()
    {
        if (_capturing == null) return;
        _capturing = null;
        LastCaptureFrame = Time.FrameCount;
        SetCover(false);
        Say(helpLine);
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing == null || !_armed) return;
        if (!TryTake(out var binding, out bool cancelled)) return;
        var action = _capturing;
        _capturing = null;
        LastCaptureFrame = Time.FrameCount;
        SetCover(false);
        if (cancelled) Say(helpLine);
        else
        {
            ControlBindings.Rebind(action, _slot, binding, out string line);
            Log.Info($"Controls: {line}");
            Say(line);
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (_capturing != null) _armed = true;
    }

    // The first key or mouse button that went down this frame, or a turn of the wheel.
    static bool TryTake(out InputBinding binding, out bool cancelled)
    {
        binding = InputBinding.None;
        cancelled = false;
        foreach (var e in Input.Events)
        {
            if (e.Kind == InputEventKind.KeyDown)
            {
                if (e.Key == Key.Escape)
                {
                    cancelled = true;
                    return true;
                }
                binding = InputBinding.Of(e.Key);
                return !binding.IsNone;
            }
            if (e.Kind == InputEventKind.MouseDown)
            {
                binding = InputBinding.Mouse(e.Button);
                return !binding.IsNone;
            }
        }
        float wheel = Input.MouseWheel;
        if (wheel == 0f || !float.IsFinite(wheel)) return false;
        binding = wheel > 0f ? InputBinding.WheelUp : InputBinding.WheelDown;
        return true;
    }

    public void OnResetPressed()
    {
        CancelCapture();
        ControlBindings.ResetAll();
        Say("Every control is back on its default key.");
        Refresh();
    }

    /// <summary>Shows the bindings as they are now.</summary>
    public void Refresh()
    {
        foreach (var row in rows ?? [])
            if (row.IsAlive()) row.Refresh();
    }

    void Say(string line)
    {
        if (statusLine.IsAlive()) statusLine!.TextValue = line;
    }

    void SetCover(bool on)
    {
        if (captureCover.IsAlive() && captureCover!.ActiveSelf != on) captureCover.SetActive(on);
    }
}
