using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// Plays a level as a person of one <see cref="PlayerProfile"/> would, through the same inputs as the
/// perfect bot (<see cref="AutoplayBot"/>), to learn what a person's run looks like rather than whether a
/// level can be won. It knows only what the screen shows and what it hears: aliens it sees
/// (<see cref="PlayerSight"/>), acted on after a reaction time drawn per sighting (<see cref="Sightings"/>),
/// their voices, and where a hit came from. It turns its view like a hand (<see cref="ViewTurn"/>), aims off
/// by an error that shrinks while it holds on a target (<see cref="AimError"/>), fires in bursts in the
/// advanced mode (<see cref="FireBursts"/>), backs off and side-steps when hit, and backs away from an
/// alien at arm's reach. Its mission is the route's places in order (<see cref="MissionPlan"/>), found by
/// exploring the route's map (<see cref="WayFinder"/>), looking round new places, hunting round a place
/// until the aliens the mission needs gone are gone, and going for a health pack it sees when hurt. All its chances come from one seed, so a run with the
/// same seed plays the same.
/// </summary>
public class HumanBot : AutoplayBot
{
    /// <summary>Seconds at a door or a lift that will not start before the bot goes looking round for what holds it.</summary>
    public const float Patience = 10f;

    /// <summary>Seconds of looking round before going back to a door or a lift that would not start.</summary>
    public const float SearchSeconds = 12f;

    /// <summary>Metres round a place that a hunt covers.</summary>
    public const float HuntRadius = 25f;

    /// <summary>Nearer than this an alien is backed away from.</summary>
    public const float BackOffDistance = 2.2f;

    /// <summary>An alien farther than this that stands and waits is walked towards while it is shot at.</summary>
    public const float CloseInDistance = 8f;

    /// <summary>Eggs farther than this are left for later.</summary>
    public const float EggRange = 15f;

    /// <summary>An alien farther than this that is not coming at the player is walked on towards, not shot at.</summary>
    public const float IdleRange = 20f;

    /// <summary>At this health or less a health pack in view is gone for.</summary>
    public const float WantHealthBelow = 60f;

    /// <summary>Metres off that a health pack in view is gone for.</summary>
    public const float HealthPackRange = 20f;

    /// <summary>A grenade is thrown at aliens this far off at least, and at most <see cref="GrenadeFar"/>.</summary>
    public const float GrenadeNear = 5f, GrenadeFar = 16f;

    /// <summary>Seconds between two grenades, and degrees the view may be off the pack at the throw.</summary>
    const float GrenadeWait = 4f, GrenadeAim = 8f;

    /// <summary>Seconds an alien fought and lost from view is still looked for where it was last seen.</summary>
    const float RememberSeconds = 1.5f;

    /// <summary>Seconds of fighting without a shot landing after which the bot side-steps for a clearer line.</summary>
    const float NoHitSeconds = 3f;

    const float SideStepSeconds = 1.2f;

    /// <summary>Metres off the place of a step beyond which the bot goes back to it before going on.</summary>
    const float LeftPlace = 1.5f;

    /// <summary>Metres from a volume to ride in within which its step takes over the walk.</summary>
    const float RideReach = 2f;

    /// <summary>Seconds without headway towards the next place that count as blocked.</summary>
    const float BlockedSeconds = 5f;

    /// <summary>Degrees of slack round a target's size inside which a burst is started.</summary>
    const float BurstSlack = 1.5f;

    /// <summary>How the bot plays.</summary>
    public PlayerProfile profile = PlayerProfiles.NewPlayer;

    /// <summary>The seed of every chance the bot takes.</summary>
    public int seed = 1;

    enum Phase
    {
        Travel,
        AtPlace,
        Search,
    }

    [NonSerialized] Random _rng = new(1);
    [NonSerialized] readonly PlayerSight _sight = new();
    [NonSerialized] readonly Sightings _sightings = new();
    [NonSerialized] readonly List<Levels.HealthPackPickup> _packs = new();
    [NonSerialized] ViewTurn? _turn;
    [NonSerialized] AimError? _error;
    [NonSerialized] FireBursts? _bursts;
    [NonSerialized] MissionPlan? _plan;
    [NonSerialized] WayFinder? _finder;
    [NonSerialized] int _task;
    [NonSerialized] bool _taskBegun;
    [NonSerialized] Phase _phase;
    [NonSerialized] float _phaseTime;

    [NonSerialized] Alien? _target, _lastFought;
    [NonSerialized] Vector3 _want;
    [NonSerialized] bool _wantSet, _tracking;
    [NonSerialized] float _lookRoundLeft, _lookRoundYaw, _hesitateLeft;
    [NonSerialized] float _retreatLeft;
    [NonSerialized] int _strafe = 1;
    [NonSerialized] Vector3 _hitFrom;
    [NonSerialized] float _hitLookUntil = float.NegativeInfinity;
    [NonSerialized] int _hitsTaken;
    [NonSerialized] float _sinceThrow = float.PositiveInfinity;
    [NonSerialized] Combat.ShootingController? _gun;
    [NonSerialized] int _hitsSeen;
    [NonSerialized] float _sinceHit, _sideStepLeft;
    [NonSerialized] float _bestDistance, _sinceHeadway;
    [NonSerialized] int _headwayTarget = -2;
    [NonSerialized] int _playedFrame = -1;
    [NonSerialized] float _maxTurnSeen;

    /// <summary>The alien fought in the last frame, or null.</summary>
    public Alien? Fighting => _target;

    /// <summary>The aliens seen lately.</summary>
    public Sightings Sightings => _sightings;

    /// <summary>The mission as the bot reads it (after its start).</summary>
    public MissionPlan? Plan => _plan;

    /// <summary>Index of the place of the mission being worked on.</summary>
    public int TaskIndex => _task;

    /// <summary>The fastest turn the bot has asked of the view so far, in degrees a second.</summary>
    public float FastestTurn => _maxTurnSeen;

    protected override void Start()
    {
        base.Start();
        _rng = new Random(seed);
        _turn = new ViewTurn(profile);
        _error = new AimError(profile);
        _bursts = new FireBursts(profile);
        _plan = MissionPlan.FromRoute(route, Feet);
        _packs.AddRange(SceneObject.FindObjectsOfType<Levels.HealthPackPickup>());
        _gun = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.GetComponent<Combat.ShootingController>() : null;
        _finder = new WayFinder(_plan.Map);
        _task = 0;
        _taskBegun = false;
        Log.Info(FormattableString.Invariant($"autoplay: a {profile.Name} plays (seed {seed}): {_plan.Tasks.Count} places, {_plan.Map.Count} on its map"));
    }

    protected override float PanelReadSeconds() => Between(profile.ReadMin, profile.ReadMax);

    /// <summary>Wants the view on the point; the hand turns towards it at the end of the frame's decisions.</summary>
    public override float Face(Vector3 point)
    {
        _want = point;
        _wantSet = true;
        return AngleTo(point);
    }

    protected override void Play()
    {
        float dt = Time.DeltaTime, now = Time.TimeSinceLevelLoad;
        // A frame passed without play (a panel, a pause): the hand starts from rest.
        if (_playedFrame != Time.FrameCount - 1) _turn!.Stop();
        _playedFrame = Time.FrameCount;
        _wantSet = false;
        _tracking = false;

        _sight.Begin(Camera.Main, profile.SightRange);
        _sightings.Update(KnownAliens, _sight, now, profile, _rng);
        FeelHits(now);
        var target = PickTarget(now, out var aim);
        if (target != _target && target != null)
        {
            _error!.NewTarget(_rng);
            Log.Info(FormattableString.Invariant($"autoplay: {now:0.0} s: fights {target.Name} {Vector3.Distance(aim, _sight.Eye):0} m away"));
        }
        // A kill with nothing else in view to fight: a look round for more.
        if (_target != null && target == null && !Sightings.Alive(_target)) StartLookingRound();
        _target = target;
        if (target != null) _lastFought = target;

        if (target != null) Fight(target, aim, dt);
        else
        {
            _bursts!.Release();
            if (now < _hitLookUntil) Face(_hitFrom);
            else if (Remembered(now, out var last)) Face(last);
            else if (now - _sightings.NoiseTime < 1f) Face(_sightings.NoiseAt);
            else if (_retreatLeft <= 0f) Mission(dt);
        }
        if (_retreatLeft > 0f)
        {
            _retreatLeft -= dt;
            Walking = new Vector2(_strafe, -1f);
        }
        TurnView();
    }

    /// <summary>A keypad on the screen pauses the level: the code read by the door is typed on it.</summary>
    protected override void WhilePaused()
    {
        var plan = _plan;
        if (plan == null || !KeypadShown()) return;
        for (int i = _task; i < plan.Tasks.Count; i++)
        {
            if (plan.Tasks[i].Step is not TypeKeypadCode code) continue;
            if (i != _task || !_taskBegun || _phase != Phase.AtPlace)
            {
                _task = i;
                _taskBegun = true;
                _phase = Phase.AtPlace;
                _phaseTime = 0f;
                code.Begin(this);
            }
            if (code.Tick(this)) NextTask();
            return;
        }
    }

    // ---- fighting ----

    /// <summary>
    /// The alien to fight: the nearest one in view whose reaction time has passed, eggs only when no other is
    /// and they are near. The one fought keeps the crosshair unless another is much nearer.
    /// </summary>
    Alien? PickTarget(float now, out Vector3 aim)
    {
        aim = default;
        Alien? alien = null, egg = null, current = null;
        float alienDistance = float.PositiveInfinity, eggDistance = EggRange, currentDistance = 0f;
        Vector3 alienAim = default, eggAim = default, currentAim = default;
        var eye = _sight.Eye;
        var seen = _sightings.Seen;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (!s.InView || now < s.ReactAt || !Sightings.Alive(s.Alien)) continue;
            float d = Vector3.Distance(s.LastPoint, eye);
            // One standing far off is too small to hit: the player walks on until it is near or comes running.
            if (d > IdleRange && !s.Alien.SpottedFirstTime) continue;
            if (s.Alien == _target)
            {
                current = s.Alien;
                currentDistance = d;
                currentAim = s.LastPoint;
            }
            if (s.Alien is AlienEgg)
            {
                if (d < eggDistance) { egg = s.Alien; eggDistance = d; eggAim = s.LastPoint; }
            }
            else if (d < alienDistance) { alien = s.Alien; alienDistance = d; alienAim = s.LastPoint; }
        }
        // The one fought keeps the crosshair, unless it is an egg and an alien shows, or another alien is much nearer.
        if (current != null && !(current is AlienEgg && alien != null) && !(alien != null && alienDistance < currentDistance * 0.6f))
        {
            aim = currentAim;
            return current;
        }
        if (alien != null)
        {
            aim = alienAim;
            return alien;
        }
        aim = eggAim;
        return egg;
    }

    void Fight(Alien target, Vector3 aim, float dt)
    {
        Face(aim);
        _tracking = true;
        float distance = Vector3.Distance(aim, _sight.Eye);
        if (RunChoices.CurrentControlMode == RunChoices.ControlMode.Advanced)
        {
            float size = TryGetBounds(target.SceneObject, out var box) ? MathF.Atan2(MathF.Max(box.Extents.X, box.Extents.Y), MathF.Max(distance, 0.1f)) * Mathf.Rad2Deg : 1f;
            Fire = _bursts!.Step(AngleTo(aim) <= size + BurstSlack, dt, _rng);
        }
        ThrowAtAPack(aim, dt);
        // Shots that do not land (a corner or a post in the way of the crosshair): a side-step for a clearer line.
        int hits = _gun.IsAlive() ? _gun!.Hits : 0;
        if (hits != _hitsSeen)
        {
            _hitsSeen = hits;
            _sinceHit = 0f;
        }
        else _sinceHit += dt;
        if (_sinceHit > NoHitSeconds && _sideStepLeft <= 0f)
        {
            _sideStepLeft = SideStepSeconds;
            _sinceHit = 0f;
            _strafe = -_strafe;
        }
        if (_sideStepLeft > 0f)
        {
            _sideStepLeft -= dt;
            Walking = new Vector2(_strafe, distance > CloseInDistance ? 1f : 0f);
        }
        else if (distance < BackOffDistance && target is not AlienEgg && _retreatLeft <= 0f) Walking = new Vector2(0f, -1f);
        // One that stands and waits is closed in on, for a surer shot.
        else if (distance > CloseInDistance && !target.SpottedFirstTime && MathF.Abs(YawTo(aim)) < walkCone) Walking = new Vector2(0f, 1f);
    }

    /// <summary>Hurt enough to want one, and a health pack is in view not far off: where it lies.</summary>
    bool HurtAndSeesAHealthPack(out Vector3 at)
    {
        at = default;
        var player = PlayerController.Instance;
        if (!player.IsAlive() || player!.health > WantHealthBelow) return false;
        float best = HealthPackRange * HealthPackRange;
        bool found = false;
        for (int i = _packs.Count - 1; i >= 0; i--)
        {
            var pack = _packs[i];
            if (!pack.IsAlive()) { _packs.RemoveAt(i); continue; }
            float d = Vector3.DistanceSquared(pack.Transform.Position, Feet);
            if (d >= best || MathF.Abs(pack.Transform.Position.Y - Feet.Y) > 2f || !_sight.Sees(pack.SceneObject, out _)) continue;
            best = d;
            at = pack.Transform.Position;
            found = true;
        }
        return found;
    }

    /// <summary>The nearest alien in view, or seen a moment ago, that stands too far off to be fought yet.</summary>
    bool SeenAfar(out Vector3 point)
    {
        point = default;
        float best = float.PositiveInfinity, now = Time.TimeSinceLevelLoad;
        var eye = _sight.Eye;
        var seen = _sightings.Seen;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (now < s.ReactAt || now - s.LastSeen > RememberSeconds || !Sightings.Alive(s.Alien)) continue;
            float d = Vector3.Distance(s.LastPoint, eye);
            if (d >= best) continue;
            best = d;
            point = s.LastPoint;
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// A pack coming at the player (the profile's number of aliens in view, after the player, at a throw's
    /// distance; a brute counts twice) gets a grenade, thrown where the view is on them once one is ready.
    /// </summary>
    void ThrowAtAPack(Vector3 aim, float dt)
    {
        _sinceThrow += dt;
        if (profile.GrenadeAtPack <= 0 || _sinceThrow < GrenadeWait || AngleTo(aim) > GrenadeAim) return;
        var thrower = Combat.GrenadeThrower.Instance;
        if (!thrower.IsAlive() || !thrower!.Ready) return;
        int pack = 0;
        var eye = _sight.Eye;
        var seen = _sightings.Seen;
        float now = Time.TimeSinceLevelLoad;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (!s.InView || now < s.ReactAt || s.Alien is AlienEgg || !s.Alien.SpottedFirstTime || !Sightings.Alive(s.Alien)) continue;
            float d = Vector3.Distance(s.LastPoint, eye);
            if (d < GrenadeNear || d > GrenadeFar) continue;
            pack += s.Alien.kindName == "brute" ? 2 : 1;
        }
        if (pack < profile.GrenadeAtPack) return;
        PressThrow();
        _sinceThrow = 0f;
        Log.Info(FormattableString.Invariant($"autoplay: {now:0.0} s: throws a grenade at a pack of {pack}"));
    }

    /// <summary>The alien fought last, out of view now but seen a moment ago: where it was seen last.</summary>
    bool Remembered(float now, out Vector3 point)
    {
        point = default;
        if (_target != null || _lastFought == null) return false;
        var seen = _sightings.Seen;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            if (s.Alien != _lastFought || s.InView || now - s.LastSeen > RememberSeconds) continue;
            point = s.LastPoint;
            return true;
        }
        _lastFought = null;
        return false;
    }

    /// <summary>
    /// A hit: turn to where it came from (as the hit's mark at the screen's edge shows it: the attacker while
    /// it lives, else where it struck from), back off and side-step.
    /// </summary>
    void FeelHits(float now)
    {
        var player = PlayerController.Instance;
        if (!player.IsAlive()) return;
        int count = player!.HitCount;
        if (count == _hitsTaken) return;
        _hitsTaken = count;
        _hitFrom = player.LastHit.CurrentFrom + new Vector3(0f, 0.5f, 0f);
        Log.Info(FormattableString.Invariant($"autoplay: {now:0.0} s: hit ({player.health:0} health left), backs off"));
        _hitLookUntil = now + 1f;
        _retreatLeft = profile.RetreatSeconds;
        _strafe = _rng.NextDouble() < 0.5 ? -1 : 1;
    }

    // ---- the mission ----

    void Mission(float dt)
    {
        var plan = _plan!;
        if (_task >= plan.Tasks.Count)
        {
            // The route's places are done and the level goes on: hunt everywhere for what is left.
            if (!_taskBegun)
            {
                _taskBegun = true;
                _finder!.BeginSearch(Feet, Feet, float.PositiveInfinity);
                _phase = Phase.Search;
            }
            Search();
            return;
        }
        var task = plan.Tasks[_task];
        if (!_taskBegun) BeginTask(task);
        if (HurtAndSeesAHealthPack(out var pack))
        {
            WalkTowards(pack, 0.3f);
            return;
        }
        _phaseTime += dt;
        if (task.Kind == PlanKind.Clear && task.Step is ClearAliens clear && MissionPlan.Cleared(clear, KnownAliens))
        {
            NextTask();
            return;
        }
        if (LookingRound(dt)) return;
        switch (_phase)
        {
            case Phase.Travel:
                Travel(task);
                break;
            case Phase.AtPlace:
                AtPlace(task);
                break;
            case Phase.Search:
                Search();
                if (task.Kind == PlanKind.Act && _phaseTime >= SearchSeconds) SetPhase(Phase.Travel, task);
                break;
        }
    }

    void BeginTask(PlanTask task)
    {
        _taskBegun = true;
        Log.Info(FormattableString.Invariant($"autoplay: place {_task + 1}/{_plan!.Tasks.Count} at {Time.TimeSinceLevelLoad:0.0} s: {task.Describe()}"));
        SetPhase(Phase.Travel, task);
    }

    void SetPhase(Phase phase, PlanTask task)
    {
        _phase = phase;
        _phaseTime = 0f;
        _headwayTarget = -2;
        if (phase == Phase.Travel) _finder!.Begin(Feet, task.Place, knowsWay: profile.WrongTurn <= 0f, profile.WrongTurn);
        else if (phase == Phase.Search) _finder!.BeginSearch(Feet, task.Place, HuntRadius);
        else
        {
            _error!.NewTarget(_rng);
            task.Step?.Begin(this);
        }
    }

    void NextTask()
    {
        var task = _plan!.Tasks[_task];
        // A ride ends somewhere new: that place joins the map, to the nearest place on its floor.
        if (task.Step is StandIn) JoinHere();
        _task++;
        _taskBegun = false;
    }

    void Travel(PlanTask task)
    {
        var feet = Feet;
        // A volume to stand in is the step's own to walk into: near it is there (it may already be riding off).
        bool there = task.Step is StandIn
            ? Flat(feet, task.Place) <= task.Radius + RideReach
            : Flat(feet, task.Place) <= task.Radius && MathF.Abs(feet.Y - task.Place.Y) < 2f;
        if (there)
        {
            if (task.Kind == PlanKind.Reach) NextTask();
            else SetPhase(task.Kind == PlanKind.Clear ? Phase.Search : Phase.AtPlace, task);
            return;
        }
        var point = _finder!.Next(feet, _rng, out bool arrived);
        if (arrived) StartLookingRound();
        if (Hesitating()) return;
        WalkTowards(point, 0.4f);
        WatchHeadway(point);
    }

    void AtPlace(PlanTask task)
    {
        var step = task.Step;
        // Pushed off the place by a fight (backing off, side-stepping): back there first; a shelter is a
        // shelter only inside it. A ride carries the body off its place, and a keypad waits on the screen.
        if (step is not (StandIn or TypeKeypadCode) && Flat(Feet, task.Place) > task.Radius + LeftPlace)
        {
            SetPhase(Phase.Travel, task);
            return;
        }
        // Firing at a target is aimed by hand, off as at an alien.
        if (step is HoldFireAt) _tracking = true;
        bool done;
        try { done = step == null || step.Tick(this); }
        catch (Exception e)
        {
            Log.Error($"autoplay: {task.Describe()} failed: {e.Message}; moving on.");
            done = true;
        }
        if (done)
        {
            NextTask();
            return;
        }
        // A door or a lift that will not start: something the mission needs is not done yet; look round for it.
        if ((step is WaitUntilOpen || (step is StandIn && _phaseTime > 2f * Patience)) && _phaseTime >= Patience) SetPhase(Phase.Search, task);
    }

    void Search()
    {
        // An alien seen a way off is what the hunt is for: after it.
        if (SeenAfar(out var quarry))
        {
            WalkTowards(quarry, 2f);
            return;
        }
        var point = _finder!.Next(Feet, _rng, out bool arrived);
        if (arrived)
        {
            StartLookingRound();
            return;
        }
        WalkTowards(point, 0.4f);
        WatchHeadway(point);
    }

    // No headway towards the same point for a while: the way there is blocked.
    void WatchHeadway(Vector3 point)
    {
        int target = _finder!.Target;
        float d = Flat(Feet, point);
        if (target != _headwayTarget)
        {
            _headwayTarget = target;
            _bestDistance = d;
            _sinceHeadway = 0f;
            return;
        }
        if (d < _bestDistance - 0.5f)
        {
            _bestDistance = d;
            _sinceHeadway = 0f;
            return;
        }
        _sinceHeadway += Time.DeltaTime;
        if (_sinceHeadway < BlockedSeconds) return;
        _finder.Blocked(Feet, _rng);
        _headwayTarget = -2;
    }

    // Walking in spells, with a stop now and then to take in the screen (each second of walking may end the spell).
    bool Hesitating()
    {
        float dt = Time.DeltaTime;
        if (_hesitateLeft > 0f)
        {
            _hesitateLeft -= dt;
            return true;
        }
        if (profile.WalkSpell > 0f && _rng.NextDouble() < dt / profile.WalkSpell) _hesitateLeft = profile.Hesitate;
        return false;
    }

    void StartLookingRound()
    {
        if (profile.LookAround <= 0f) return;
        _lookRoundLeft = profile.LookAround;
        _lookRoundYaw = ViewAngles().Yaw;
    }

    // Standing and looking left and right, then back the way it faced.
    bool LookingRound(float dt)
    {
        if (_lookRoundLeft <= 0f) return false;
        _lookRoundLeft -= dt;
        float t = 1f - _lookRoundLeft / MathF.Max(profile.LookAround, 1e-3f);
        float yaw = (_lookRoundYaw + 70f * MathF.Sin(t * MathF.Tau)) * Mathf.Deg2Rad;
        var eye = Eye;
        if (eye != null) Face(eye.Position + new Vector3(MathF.Sin(yaw), -0.08f, MathF.Cos(yaw)) * 10f);
        return true;
    }

    void JoinHere()
    {
        var map = _plan!.Map;
        var feet = Feet;
        int near = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < map.Count; i++)
        {
            var p = map[i];
            if (MathF.Abs(p.Y - feet.Y) > WayMap.MergeHeight) continue;
            float d = Flat(p, feet);
            if (d < best) { best = d; near = i; }
        }
        int here = map.Add(feet);
        if (near >= 0) map.Join(here, near);
    }

    // ---- turning the view ----

    // Once a frame, whatever the frame's steps asked to look at: the hand turns towards it.
    void TurnView()
    {
        var eye = Eye;
        if (eye == null || _turn == null) return;
        float dt = Time.DeltaTime;
        float pitch = ViewAngles().Pitch;
        float yawToGo, pitchWant;
        if (_wantSet)
        {
            yawToGo = YawTo(_want);
            var dir = _want - eye.Position;
            pitchWant = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * Mathf.Rad2Deg;
        }
        else
        {
            // Nothing to look at: the view comes back level, a little down, the way it faces.
            yawToGo = 0f;
            pitchWant = -5f;
        }
        if (_tracking)
        {
            var (errYaw, errPitch) = _error!.Step(dt, _rng);
            yawToGo += errYaw;
            pitchWant += errPitch;
        }
        var (stepYaw, stepPitch) = _turn.Step(yawToGo, pitchWant - pitch, dt);
        if (dt > 0f) _maxTurnSeen = MathF.Max(_maxTurnSeen, MathF.Sqrt(stepYaw * stepYaw + stepPitch * stepPitch) / dt);
        TurnBy(stepYaw, stepPitch);
    }

    float Between(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
