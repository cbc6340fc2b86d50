using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Plays the level through the player's own inputs: it holds W/A/S/D, moves the locked mouse to look,
/// holds the left button on the fire button and presses Space to jump, all through an
/// <see cref="InjectedInput"/> layer, so the body, the look and the gun react exactly as they do for a
/// player. Each frame, after the view has turned, it first fights: the nearest alien in sight gets the
/// crosshair (the simple mode then fires by itself, the advanced mode holds the fire button), and a brute
/// or a pack of aliens at a throw's distance gets a grenade (G, as a player's key); with none in sight it
/// follows the current step of the <see cref="AutoplayRoute"/>. Sits on the player's root.
/// </summary>
// Runs while the game is paused, as a player's hand does: it closes mission panels and waits out the rest.
[RunsWhilePaused]
public class AutoplayBot : Behaviour
{
    /// <summary>Aliens farther than this are left alone.</summary>
    public float engageRange = 40f;

    /// <summary>Fastest turn of the view, degrees per second: quick, but a watcher can follow it.</summary>
    public float turnSpeed = 270f;

    /// <summary>Walk only while the way ahead is within this many degrees of the view; turn first otherwise.</summary>
    public float walkCone = 35f;

    /// <summary>The route followed; found in the scene when not set.</summary>
    public AutoplayRoute? route;

    /// <summary>A grenade is thrown at a target this far away at least, and at most <see cref="grenadeFar"/>.</summary>
    public float grenadeNear = 5f, grenadeFar = 16f;

    /// <summary>Seconds between two grenades the bot throws.</summary>
    public float grenadeWait = 4f;

    /// <summary>
    /// An alien this close (not an egg) is fought walking backwards while the floor behind goes on and
    /// no wall is in the way: a brute never catches a player backing off, and a crawler barely gains.
    /// </summary>
    public float backOffRange = 6f;

    [NonSerialized] readonly InjectedInput _input = new();
    [NonSerialized] readonly List<Alien> _aliens = new();
    [NonSerialized] RigidbodyFirstPersonController? _body;
    [NonSerialized] int _stepIndex = -1;
    [NonSerialized] bool _begun;
    [NonSerialized] Vector2 _move;
    [NonSerialized] bool _jump;
    [NonSerialized] bool _turned;
    [NonSerialized] float _stuckTimer, _unstickTimer;
    [NonSerialized] Vector3 _stuckFrom;
    [NonSerialized] int _unstickSide = 1;
    [NonSerialized] bool _throw;
    [NonSerialized] float _sinceThrow = float.PositiveInfinity;

    /// <summary>Wanted this frame: the walk keys as a stick (x right, y forward); cleared every frame.</summary>
    protected Vector2 Walking
    {
        get => _move;
        set => _move = value;
    }

    // The bindings the bot holds for each way and for fire, so a key rebound while it is held is let go.
    [NonSerialized] InputBinding _forwardKey, _backKey, _rightKey, _leftKey, _fireKey;

    /// <summary>Wanted this frame: hold the fire control. Steps set it; it is cleared every frame.</summary>
    public bool Fire { get; set; }

    /// <summary>The input layer the bot presses through.</summary>
    public InjectedInput Input => _input;

    /// <summary>Index of the current step; -1 before the first, the step count once the route is done.</summary>
    public int StepIndex => _stepIndex;

    public RouteStep? CurrentStep => route != null && _stepIndex >= 0 && _stepIndex < route.steps.Count ? route.steps[_stepIndex] : null;

    public bool RouteDone => route == null || _stepIndex >= route.steps.Count;

    /// <summary>The aliens alive in the level that the bot knows of (every one that has started).</summary>
    public IReadOnlyList<Alien> KnownAliens => _aliens;

    /// <summary>The alien being fought in the last frame, or null.</summary>
    public Alien? Target { get; private set; }

    /// <summary>Where the body's feet are.</summary>
    public Vector3 Feet => BodyCentre - new Vector3(0, HalfHeight, 0);

    public Vector3 BodyCentre => _body.IsAlive() ? _body!.Transform.Position : Transform.Position;

    float HalfHeight => _body.IsAlive() && _body!.m_Capsule != null ? _body.m_Capsule.Height * 0.5f : 0.9f;

    protected Transform? Eye => _body.IsAlive() && _body!.cam.IsAlive() ? _body.cam!.Transform : null;

    protected override void Awake()
    {
        Alien.OnAlienInstantiated += AlienCreated;
        Alien.OnAlienDestroyed += AlienGone;
        Engine.Input.AddLayer(_input);
    }

    protected override void OnDestroy()
    {
        Alien.OnAlienInstantiated -= AlienCreated;
        Alien.OnAlienDestroyed -= AlienGone;
        Engine.Input.RemoveLayer(_input);
    }

    protected override void OnDisable() => _input.ReleaseAll();

    void AlienCreated(Alien a)
    {
        if (!_aliens.Contains(a)) _aliens.Add(a);
    }

    void AlienGone(Alien a) => _aliens.Remove(a);

    protected override void Start()
    {
        _body = RigidbodyFirstPersonController.Instance.IsAlive() ? RigidbodyFirstPersonController.Instance : GetComponentInChildren<RigidbodyFirstPersonController>();
        route ??= SceneObject.FindObjectOfType<AutoplayRoute>();
        foreach (var a in SceneObject.FindObjectsOfType<Alien>()) AlienCreated(a);
        _panelCloses.AddRange(SceneObject.FindObjectsOfType<Levels.ClosePanelButton>(includeInactive: true));
        if (route == null) Log.Info("autoplay: this scene has no route; the bot only fights.");
        _stuckFrom = Feet;
    }

    // After the frame's look has turned the view, so what the bot sees is what the player sees, and what
    // it presses now is read at the start of the next frame, as a player's hand would be.
    protected override void LateUpdate()
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Decide(); }
        finally
        {
            SpentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
            Frames++;
        }
    }

    /// <summary>Stopwatch ticks the bot has spent deciding, over <see cref="Frames"/> frames (for the benchmarks).</summary>
    internal long SpentTicks { get; private set; }

    internal long Frames { get; private set; }

    void Decide()
    {
        _move = default;
        _jump = false;
        _throw = false;
        _turned = false;
        Fire = false;
        _sinceThrow += Time.DeltaTime;
        var player = PlayerController.Instance;
        if (!_body.IsAlive() || !_body!.IsActiveAndEnabled || !player.IsAlive() || player!.health <= 0f)
        {
            _input.ReleaseAll();
            return;
        }
        // The bot runs while the game is paused, as a player's hand does: a mission panel holds the
        // pause, so it is read and closed before the pause is looked at; any other pause the bot waits out.
        bool reading = CloseMissionPanel();
        if (reading || GamePause.IsPaused)
        {
            _input.ReleaseAll();
            if (!reading) WhilePaused();
            return;
        }

        Play();
        Unstick();
        Press();
    }

    /// <summary>
    /// One frame's decisions, once panels and pauses are out of the way: what to look at, where to walk,
    /// whether to fire. The perfect bot fights the nearest alien in sight, else takes its route's step.
    /// </summary>
    protected virtual void Play()
    {
        Target = NearestAlienInSight(out var aim);
        if (Target != null) Engage(Target.SceneObject, aim);
        else StepRoute();

        if (!_turned) Face(Eye != null ? Eye.Position + FlatForward() * 10f : Feet, levelOnly: true);
    }

    // A mission panel shown over the level (it holds the pause where a settings panel takes it as its own):
    // the bot stands still and reads it for a moment, then presses its close control as a player would.
    [NonSerialized] readonly List<Levels.ClosePanelButton> _panelCloses = new();
    [NonSerialized] float _panelShownFor, _panelReadFor;

    /// <summary>Seconds a mission panel is read before its close control is pressed; asked each time one comes up.</summary>
    protected virtual float PanelReadSeconds() => 1.5f;

    bool CloseMissionPanel()
    {
        Levels.ClosePanelButton? open = null;
        foreach (var close in _panelCloses)
            if (close.IsAlive() && close.panel.IsAlive() && close.panel!.ActiveInHierarchy) { open = close; break; }
        if (open == null)
        {
            _panelShownFor = 0f;
            return false;
        }
        if (_panelShownFor == 0f) _panelReadFor = PanelReadSeconds();
        _panelShownFor += Time.UnscaledDeltaTime;
        if (_panelShownFor < _panelReadFor) return true;
        var rect = open.GetComponent<RectTransform>();
        if (rect != null) _input.Tap(rect.ScreenRect.Center);
        _panelShownFor = 0f;
        return true;
    }

    // A keypad came up (the walk into its volume is over, wherever the walk meant to stop): on to the
    // route's step that types on it. False when no keypad is shown or the route types none from here.
    /// <summary>
    /// A frame of a pause the bot does not close itself. A keypad is a panel of its own that pauses the
    /// level: the bot types on it while the level waits.
    /// </summary>
    protected virtual void WhilePaused()
    {
        if (ToKeypadStep()) StepRoute();
    }

    /// <summary>True while a door keypad is on the screen.</summary>
    protected static bool KeypadShown()
    {
        bool shown = false;
        foreach (var pin in SceneObject.FindObjectsOfType<Levels.Map4Pin>())
            shown |= pin.SceneObject.ActiveInHierarchy;
        return shown;
    }

    bool ToKeypadStep()
    {
        if (route == null || _stepIndex < 0 || !KeypadShown()) return false;
        if (CurrentStep is TypeKeypadCode) return true;
        for (int i = _stepIndex + 1; i < route.steps.Count; i++)
            if (route.steps[i] is TypeKeypadCode)
            {
                Next(i);
                return true;
            }
        return false;
    }

    void StepRoute()
    {
        if (route == null) return;
        var steps = route.steps;
        if (!_begun)
        {
            _begun = true;
            Next(0);
        }
        // A step that finishes at once lets the next one act in the same frame, up to a few per frame.
        for (int guard = 0; guard < 8 && _stepIndex < steps.Count; guard++)
        {
            var step = steps[_stepIndex];
            bool done;
            try { done = step == null || step.Tick(this); }
            catch (Exception e)
            {
                Log.Error($"autoplay: step {_stepIndex + 1} ({step?.Describe()}) failed: {e.Message}; moving on.");
                done = true;
            }
            if (!done) return;
            Next(_stepIndex + 1);
        }
    }

    void Next(int index)
    {
        _stepIndex = index;
        var steps = route!.steps;
        if (index >= steps.Count)
        {
            Log.Info(FormattableString.Invariant($"autoplay: route done at {Time.TimeSinceLevelLoad:0.0} s"));
            return;
        }
        var step = steps[index];
        Log.Info(FormattableString.Invariant($"autoplay: step {index + 1}/{steps.Count} at {Time.TimeSinceLevelLoad:0.0} s: {step?.Describe() ?? "(empty)"}"));
        try { step?.Begin(this); }
        catch (Exception e) { Log.Error($"autoplay: step {index + 1} failed to start: {e.Message}"); }
        _stuckFrom = Feet;
        _stuckTimer = 0f;
    }

    // ---- what steps ask for ----

    /// <summary>Turns towards the point and walks there; true once the feet are within <paramref name="radius"/> (height ignored).</summary>
    public bool WalkTowards(Vector3 point, float radius)
    {
        var feet = Feet;
        var to = new Vector2(point.X - feet.X, point.Z - feet.Z);
        float distance = to.Length();
        if (distance <= radius) return true;
        var eye = Eye;
        if (eye == null) return false;
        // Look along the way at eye height, so the view stays level while walking.
        var ahead = new Vector3(point.X, eye.Position.Y - 0.15f * MathF.Min(distance, 6f), point.Z);
        float yawError = YawTo(ahead);
        Face(ahead);
        if (MathF.Abs(yawError) < walkCone)
        {
            _move.Y = 1f;
            // Slow the last metre with short steps, so the body does not run past a small target.
            if (distance < 1.2f && Time.FrameCount % 2 == 0) _move.Y = 0f;
        }
        return false;
    }

    /// <summary>Turns the view towards a point (as fast as <see cref="turnSpeed"/> allows); returns the angle left, in degrees.</summary>
    public virtual float Face(Vector3 point) => Face(point, levelOnly: false);

    float Face(Vector3 point, bool levelOnly)
    {
        var eye = Eye;
        if (eye == null || !_body.IsAlive()) return 180f;
        _turned = !levelOnly;
        var dir = point - eye.Position;
        if (dir.LengthSquared() < 1e-6f) return 0f;
        float yawError = YawTo(point);
        float wantPitch = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * Mathf.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(eye.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float pitchError = wantPitch - pitch;

        float limit = turnSpeed * MathF.Max(Time.DeltaTime, 1f / 240f);
        float yawStep = Math.Clamp(yawError, -limit, limit);
        float pitchStep = Math.Clamp(pitchError, -limit * 0.6f, limit * 0.6f);
        TurnBy(yawStep, pitchStep);
        return AngleTo(point);
    }

    /// <summary>Moves the locked mouse so the view turns by these degrees at the next frame's look (yaw right, pitch up).</summary>
    protected void TurnBy(float yawDegrees, float pitchDegrees)
    {
        if (!_body.IsAlive()) return;
        var look = _body!.mouseLook;
        // Degrees a pixel of mouse motion turns: the mouse's look gain (one speed, fire held or not) times
        // the look's sensitivity, turned round when the player inverts the look.
        float gain = PlayerController._freeLookSpeed;
        float xPerPixel = gain * look.XSensitivity, yPerPixel = gain * look.SignedYSensitivity;
        if (MathF.Abs(xPerPixel) > 1e-6f && MathF.Abs(yPerPixel) > 1e-6f)
            _input.MoveMouse(new Vector2(yawDegrees / xPerPixel, pitchDegrees / yPerPixel));
    }

    /// <summary>Degrees between the view and the way to the point.</summary>
    public float AngleTo(Vector3 point)
    {
        var eye = Eye;
        if (eye == null) return 180f;
        var dir = point - eye.Position;
        if (dir.LengthSquared() < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(eye.Forward), Vector3.Normalize(dir)), -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The view's heading about the up axis and its pitch, in degrees (0 heading is north, positive pitch looks up).</summary>
    protected (float Yaw, float Pitch) ViewAngles()
    {
        var eye = Eye;
        var f = FlatForward();
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float pitch = eye == null ? 0f : MathF.Asin(Math.Clamp(eye.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>Signed degrees from the body's heading to the point, about the up axis (positive turns right).</summary>
    protected float YawTo(Vector3 point)
    {
        var f = FlatForward();
        var c = BodyCentre;
        var to = new Vector2(point.X - c.X, point.Z - c.Z);
        if (to.LengthSquared() < 1e-8f) return 0f;
        float want = MathF.Atan2(to.X, to.Y);
        float have = MathF.Atan2(f.X, f.Z);
        float d = (want - have) * Mathf.Rad2Deg;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    protected Vector3 FlatForward()
    {
        var f = _body.IsAlive() ? _body!.Transform.Forward : Vector3.UnitZ;
        f.Y = 0;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Presses jump in the next frame.</summary>
    public void PressJump() => _jump = true;

    /// <summary>Taps the throw of the grenade in hand in the next frame, as the player has bound it.</summary>
    protected void PressThrow() => _throw = true;

    /// <summary>Puts the crosshair on a target and fires once it is on it; throws a grenade at a brute or a pack of aliens.</summary>
    public void Engage(SceneObject target, Vector3 aimPoint)
    {
        Face(aimPoint);
        Fire = IsAimedAt(target);
        if (Fire && WorthAGrenade(target)) _throw = true;
        if (BacksOffFrom(target)) _move.Y = -1f;
    }

    /// <summary>
    /// Whether the fight with this target is taken walking backwards (see <see cref="backOffRange"/>).
    /// Never while standing in a place the route asks for (a shelter, a lift) or firing at a target.
    /// </summary>
    protected virtual bool BacksOffFrom(SceneObject target)
    {
        if (CurrentStep is StandIn or HoldFireAt) return false;
        var alien = target.GetComponent<Alien>();
        if (alien == null || alien is AlienEgg) return false;
        var to = alien.Transform.Position - Feet;
        if (new Vector2(to.X, to.Z).Length() > backOffRange) return false;
        return ClearBehind();
    }

    // A stride and a half behind the body: no wall at waist height, and floor at most a step below.
    bool ClearBehind()
    {
        var back = -FlatForward();
        var waist = Feet + new Vector3(0f, 0.6f, 0f);
        if (Physics.Raycast(waist, back, 1.5f, Layers.SightMask, QueryTriggerInteraction.Ignore)) return false;
        return Physics.Raycast(waist + back * 1.5f, -Vector3.UnitY, 1.2f, Layers.SightMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// A grenade is worth throwing at a target the crosshair rests on: one is ready, the target stands
    /// within the throw's reach, and it is a brute or has another alien after the player close beside it.
    /// </summary>
    bool WorthAGrenade(SceneObject target)
    {
        if (_sinceThrow < grenadeWait) return false;
        var thrower = GrenadeThrower.Instance;
        var alien = target.GetComponent<Alien>();
        if (!thrower.IsAlive() || !thrower!.Ready || alien == null || alien is AlienEgg) return false;
        var at = alien.Transform.Position;
        float d = Vector3.Distance(at, Feet);
        if (d < grenadeNear || d > grenadeFar) return false;
        if (alien.kindName == "brute") return true;
        foreach (var other in _aliens)
            if (other != alien && other.IsAlive() && other is not AlienEgg && other.SpottedFirstTime && Vector3.Distance(other.Transform.Position, at) < 3f)
                return true;
        return false;
    }

    /// <summary>True when the aim ray through the screen centre ends on the object (or on one of its children).</summary>
    public bool IsAimedAt(SceneObject target)
    {
        var eye = Eye;
        if (eye == null) return false;
        return Physics.Raycast(eye.Position, eye.Forward, out var hit, 200f, Layers.AimMask)
            && hit.Collider.IsAlive() && BelongsTo(hit.Collider.SceneObject, target);
    }

    /// <summary>True when a straight line from the eyes reaches the object's collider first; gives the point to aim at.</summary>
    public bool CanSee(SceneObject target, out Vector3 aimPoint)
    {
        aimPoint = TryGetBounds(target, out var box) ? box.Center : target.Transform.Position;
        var eye = Eye;
        if (eye == null) return false;
        var dir = aimPoint - eye.Position;
        float distance = dir.Length();
        if (distance < 1e-3f) return true;
        return Physics.Raycast(eye.Position, dir / distance, out var hit, distance + 1f, Layers.AimMask)
            && hit.Collider.IsAlive() && BelongsTo(hit.Collider.SceneObject, target);
    }

    Alien? NearestAlienInSight(out Vector3 aim)
    {
        aim = default;
        Alien? best = null;
        float bestDistance = engageRange * engageRange;
        var eye = Eye;
        if (eye == null) return null;
        for (int i = _aliens.Count - 1; i >= 0; i--)
        {
            var a = _aliens[i];
            if (!a.IsAlive()) { _aliens.RemoveAt(i); continue; }
            // Eggs are left alone unless a step asks for them: shooting one only lets its alien out.
            if (a is AlienEgg || a.health <= 0f || !a.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, eye.Position);
            if (d >= bestDistance) continue;
            if (!CanSee(a.SceneObject, out var point)) continue;
            best = a;
            bestDistance = d;
            aim = point;
        }
        return best;
    }

    static bool BelongsTo(SceneObject hit, SceneObject target)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    /// <summary>The world box of the object's first collider (its own, else a child's); false when it has none or is gone.</summary>
    public static bool TryGetBounds(SceneObject? obj, out Bounds bounds)
    {
        bounds = default;
        if (!obj.IsAlive()) return false;
        var c = obj!.GetComponent<Collider>() ?? obj.GetComponentInChildren<Collider>();
        if (c == null) return false;
        bounds = c.Bounds;
        return true;
    }

    // ---- turning wishes into presses ----

    // A body that is told to walk but does not get anywhere hops and side-steps out of it.
    void Unstick()
    {
        float dt = Time.DeltaTime;
        if (_unstickTimer > 0f)
        {
            _unstickTimer -= dt;
            _move.X = _unstickSide;
            return;
        }
        if (_move.Y <= 0f)
        {
            _stuckTimer = 0f;
            _stuckFrom = Feet;
            return;
        }
        _stuckTimer += dt;
        if (_stuckTimer < 1.2f) return;
        var moved = Feet - _stuckFrom;
        if (new Vector2(moved.X, moved.Z).Length() < 0.4f)
        {
            _jump = true;
            _unstickTimer = 0.5f;
            _unstickSide = -_unstickSide;
        }
        _stuckTimer = 0f;
        _stuckFrom = Feet;
    }

    void Hold(ref InputBinding last, ControlAction action, bool held)
    {
        var now = action.Usable;
        if (now != last) _input.SetBinding(last, false);
        last = now;
        _input.SetBinding(now, held);
    }

    InputBinding FireBinding()
    {
        var now = Controls.Fire.Usable;
        if (now != _fireKey) _input.SetBinding(_fireKey, false);
        return _fireKey = now;
    }

    void Press()
    {
        // The keys the player has bound: a rebound forward key walks the bot too.
        Hold(ref _forwardKey, Controls.MoveForward, _move.Y > 0f);
        Hold(ref _backKey, Controls.MoveBack, _move.Y < 0f);
        Hold(ref _rightKey, Controls.MoveRight, _move.X > 0f);
        Hold(ref _leftKey, Controls.MoveLeft, _move.X < 0f);
        if (_jump) _input.TapBinding(Controls.Jump.Usable);
        if (_throw)
        {
            // The throw as the player has bound it.
            _input.TapBinding(GameControls.ThrowGrenade.Usable);
            _sinceThrow = 0f;
        }

        // The locked mouse's left button holds the fire button. A press only takes while the button is
        // shown (in the simple mode, over an interactable object), so one held before that is let go
        // for a frame and pressed again.
        var button = ShootButton.Instance;
        bool shown = button.IsAlive() && button!.IsActiveAndEnabled;
        var fire = FireBinding();
        bool held = _input.IsBindingHeld(fire);
        if (!Fire || !shown) _input.SetBinding(fire, false);
        else if (button!.isOver) _input.SetBinding(fire, true);
        else _input.SetBinding(fire, !held);

        // A one-shot weapon fires once a press: let go for a frame after each shot.
        var weapon = WeaponController.Instance.IsAlive() ? WeaponController.Instance!.ActivePrimaryWeapon : null;
        if (Fire && weapon.IsAlive() && weapon!.oneShotMode && weapon.OneShotExecuted && held) _input.SetBinding(fire, false);
    }
}
