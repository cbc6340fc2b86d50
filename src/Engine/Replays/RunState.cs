namespace Nestbreaker.Engine.Replays;

/// <summary>
/// The engine's state that a level visit starts from and that the frames alone do not carry: the clock
/// (game, real, physics and unpaused time, the physics step's leftover, the frame count), the input the first
/// frame builds on (what is held, the keys' smoothing, the kind of input used last), the cursor lock, the
/// window's size and focus. A recording captures it as the level's scene activates; its playback puts it
/// back at the same moment, so the first frame starts from the same place to the last bit.
/// </summary>
public sealed class RunState
{
    public double Time { get; set; }
    public double UnscaledTime { get; set; }
    public double Realtime { get; set; }
    public double FixedTime { get; set; }
    public double FixedAccumulator { get; set; }
    public double UnpausedTime { get; set; }
    public float DeltaTime { get; set; }
    public float UnscaledDeltaTime { get; set; }
    public int FrameCount { get; set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 0.2f;

    public InputCarry Input { get; set; } = new();

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool Focused { get; set; } = true;

    /// <summary>The state now.</summary>
    public static RunState Capture() => new()
    {
        Time = Engine.Time.S.Elapsed,
        UnscaledTime = Engine.Time.S.Unscaled,
        Realtime = Engine.Time.S.Realtime,
        FixedTime = Engine.Time.S.FixedElapsed,
        FixedAccumulator = Engine.Time.S.FixedAccumulator,
        UnpausedTime = Engine.Time.S.Unpaused,
        DeltaTime = Engine.Time.S.Delta,
        UnscaledDeltaTime = Engine.Time.S.UnscaledDelta,
        FrameCount = Engine.Time.FrameCount,
        TimeScale = Engine.Time.TimeScale,
        FixedDeltaTime = Engine.Time.FixedDeltaTime,
        MaximumDeltaTime = Engine.Time.MaximumDeltaTime,
        Input = Engine.Input.CaptureCarry(),
        CursorLocked = Cursor.LockState == CursorLockMode.Locked,
        CursorVisible = Cursor.Visible,
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
        Focused = App.IsFocused,
    };

    /// <summary>
    /// Puts the clock, the input, the cursor and the window's size back. Focus is put back without
    /// telling the behaviours: the recording's scene had not seen a change either.
    /// </summary>
    public void Restore()
    {
        Engine.Time.S.Elapsed = Time;
        Engine.Time.S.Unscaled = UnscaledTime;
        Engine.Time.S.Realtime = Realtime;
        Engine.Time.S.FixedElapsed = FixedTime;
        Engine.Time.S.FixedAccumulator = FixedAccumulator;
        Engine.Time.S.Unpaused = UnpausedTime;
        Engine.Time.S.Delta = DeltaTime;
        Engine.Time.S.UnscaledDelta = UnscaledDeltaTime;
        Engine.Time.FrameCount = FrameCount;
        Engine.Time.TimeScale = TimeScale;
        Engine.Time.FixedDeltaTime = FixedDeltaTime;
        Engine.Time.MaximumDeltaTime = MaximumDeltaTime;
        Engine.Input.RestoreCarry(Input);
        Cursor.LockState = CursorLocked ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.Visible = CursorVisible;
        if (ScreenWidth > 0 && ScreenHeight > 0) Screen.SetSize(ScreenWidth, ScreenHeight);
        App.SetFocusQuietly(Focused);
    }
}

/// <summary>What the next frame's input starts from: held keys and buttons, the pad, the keys' smoothing, the input used last.</summary>
public sealed class InputCarry
{
    public int[] Keys { get; set; } = [];
    public int[] MouseButtons { get; set; } = [];
    public int[] PadButtons { get; set; } = [];
    public float MouseX { get; set; }
    public float MouseY { get; set; }
    public bool PadConnected { get; set; }
    public float LeftStickX { get; set; }
    public float LeftStickY { get; set; }
    public float RightStickX { get; set; }
    public float RightStickY { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public float HorizontalSmooth { get; set; }
    public float VerticalSmooth { get; set; }
    public bool FireTriggerHeld { get; set; }
    public int LastUsedKind { get; set; }
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Puts what is held, where the mouse is and the pad's sticks and triggers into <paramref name="s"/> (nothing else of it changes).</summary>
    internal void FillLevels(InputSnapshot s)
    {
        Array.Clear(s.Keys);
        Array.Clear(s.Mouse);
        Array.Clear(s.PadButtons);
        foreach (int k in Keys) if ((uint)k < (uint)s.Keys.Length) s.Keys[k] = true;
        foreach (int b in MouseButtons) if ((uint)b < (uint)s.Mouse.Length) s.Mouse[b] = true;
        foreach (int p in PadButtons) if ((uint)p < (uint)s.PadButtons.Length) s.PadButtons[p] = true;
        s.MousePosition = new System.Numerics.Vector2(MouseX, MouseY);
        s.GamepadConnected = PadConnected;
        s.LeftStick = new System.Numerics.Vector2(LeftStickX, LeftStickY);
        s.RightStick = new System.Numerics.Vector2(RightStickX, RightStickY);
        s.LeftTrigger = LeftTrigger;
        s.RightTrigger = RightTrigger;
    }
}
