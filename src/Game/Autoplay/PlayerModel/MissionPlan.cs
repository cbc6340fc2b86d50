using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>What the player model does at one place of its mission.</summary>
public enum PlanKind
{
    /// <summary>Get there (a key, a computer, a crystal, the shelter): the level's volume there does the rest.</summary>
    Reach,

    /// <summary>Get there and do the route's step there: wait for a door, ride a lift, fire at a target, type a code, wait.</summary>
    Act,

    /// <summary>Get there and hunt round it until the mission's aliens there are gone (found by looking, never by list).</summary>
    Clear,
}

/// <summary>One place of the mission and what to do there.</summary>
/// <param name="Kind">What is done there.</param>
/// <param name="Place">Where, on the floor.</param>
/// <param name="Radius">How close counts as there.</param>
/// <param name="Step">The route's step done there (Act), or the one whose aliens must be gone (Clear).</param>
public sealed record PlanTask(PlanKind Kind, Vector3 Place, float Radius, RouteStep? Step)
{
    public string Describe() => Kind switch
    {
        PlanKind.Reach => FormattableString.Invariant($"reach ({Place.X:0.#}, {Place.Y:0.#}, {Place.Z:0.#})"),
        PlanKind.Clear => FormattableString.Invariant($"hunt round ({Place.X:0.#}, {Place.Y:0.#}, {Place.Z:0.#}) until it is clear"),
        _ => Step?.Describe() ?? "act",
    };
}

/// <summary>
/// A level's route read the way a person knows their mission: the places that matter and what to do at each,
/// in order, and a map of the ways the route walks (<see cref="WayMap"/>), but not which way leads to each
/// place. A walk of the route is a place that matters when it ends inside a volume of the mission (a key's,
/// a computer's, a crystal's, the shelter's; not a pickup's, nor one that only sets a mood), otherwise it is
/// only part of the map, with the level's named areas it can see. Every other step is done where the route
/// stood for it; the aliens of a hunting step are only its condition of being done.
/// </summary>
public sealed class MissionPlan
{
    readonly List<PlanTask> _tasks = new();

    /// <summary>The places in order.</summary>
    public IReadOnlyList<PlanTask> Tasks => _tasks;

    /// <summary>The map of the route's ways.</summary>
    public WayMap Map { get; } = new();

    /// <summary>Reads the route; <paramref name="start"/> is where the player's feet are at the start.</summary>
    public static MissionPlan FromRoute(AutoplayRoute? route, Vector3 start)
    {
        var plan = new MissionPlan();
        var map = plan.Map;
        int last = map.Add(start);
        var here = start;
        if (route == null) return plan;
        var volumes = MissionVolumes();
        foreach (var step in route.steps)
        {
            switch (step)
            {
                case WalkTo walk:
                    {
                        int at = map.Add(walk.point);
                        if (last >= 0) map.Join(last, at);
                        last = at;
                        here = walk.point;
                        if (InsideAny(volumes, walk.point)) plan._tasks.Add(new PlanTask(PlanKind.Reach, walk.point, walk.radius, walk));
                        break;
                    }
                case StandIn stand:
                    {
                        var centre = AutoplayBot.TryGetBounds(stand.volume, out var box) ? new Vector3(box.Center.X, here.Y, box.Center.Z) : here;
                        int at = map.Add(centre);
                        if (last >= 0) map.Join(last, at);
                        plan._tasks.Add(new PlanTask(PlanKind.Act, centre, 1f, stand));
                        // The volume carries the body elsewhere (a lift): where the ride ends joins the map once it is known.
                        last = -1;
                        break;
                    }
                case ClearAliens clear:
                    plan._tasks.Add(new PlanTask(PlanKind.Clear, here, 1.5f, clear));
                    break;
                case LookAt or Jump:
                    break; // a person looks round and hops over things without being told
                default:
                    plan._tasks.Add(new PlanTask(PlanKind.Act, here, 1f, step));
                    break;
            }
        }
        plan.AddAreas();
        return plan;
    }

    /// <summary>Metres from an area's middle to the place of the route it is joined to, at most.</summary>
    public const float AreaReach = 32f;

    /// <summary>
    /// The level's named areas (a side street, a hollow, the open basin) are places a person sees and may
    /// walk into though the route never goes there: each area's middle joins the map, on the floor of the
    /// route's places inside it, to the nearest place of the route in clear sight.
    /// </summary>
    void AddAreas()
    {
        int routePlaces = Map.Count;
        foreach (var area in SceneObject.FindObjectsOfType<LevelArea>())
        {
            var box = area.Box;
            float floor = float.NaN;
            for (int i = 0; i < routePlaces; i++)
            {
                var p = Map[i];
                if (p.X >= box.Min.X && p.X <= box.Max.X && p.Z >= box.Min.Z && p.Z <= box.Max.Z && p.Y >= box.Min.Y - 1f && p.Y <= box.Max.Y) { floor = p.Y; break; }
            }
            if (float.IsNaN(floor)) continue;
            var middle = new Vector3(box.Center.X, floor, box.Center.Z);
            int near = -1;
            float best = AreaReach;
            for (int i = 0; i < routePlaces; i++)
            {
                var p = Map[i];
                if (MathF.Abs(p.Y - floor) > WayMap.MergeHeight) continue;
                float d = new Vector2(p.X - middle.X, p.Z - middle.Z).Length();
                if (d < best && InSight(p, middle)) { best = d; near = i; }
            }
            if (near >= 0) Map.Join(Map.Add(middle), near);
        }
    }

    static bool InSight(Vector3 a, Vector3 b)
    {
        var from = a + new Vector3(0f, 1f, 0f);
        var to = b + new Vector3(0f, 1f, 0f) - from;
        float length = to.Length();
        return length < 1e-3f || !Physics.Raycast(from, to / length, length, Layers.SightMask);
    }

    /// <summary>The trigger volumes of the mission in the running scene: not the aliens' own nor their zones, not pickups' (ammunition or health), not those that only set a mood.</summary>
    static List<Bounds> MissionVolumes()
    {
        var list = new List<Bounds>();
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!c.IsTrigger || c.SceneObject.Layer == Layers.Aliens) continue;
            var o = c.SceneObject;
            if (o.GetComponent<AlienZone>() != null || o.GetComponent<AmmoPackPickup>() != null || o.GetComponent<Levels.HealthPackPickup>() != null
                || o.GetComponent<EnableOnTrigger>() != null
                || o.GetComponent<ShowHideOnTrigger>() != null || o.GetComponent<PlaySoundOnTrigger>() != null) continue;
            if (o.GetComponentInParent<Player.PlayerController>() != null) continue;
            list.Add(c.Bounds);
        }
        return list;
    }

    // A point on the floor is inside a volume when a body standing there would be: across, and a metre up.
    static bool InsideAny(List<Bounds> volumes, Vector3 point)
    {
        var body = point + new Vector3(0f, 1f, 0f);
        foreach (var b in volumes)
            if (body.X >= b.Min.X && body.X <= b.Max.X && body.Z >= b.Min.Z && body.Z <= b.Max.Z && body.Y >= b.Min.Y - 0.5f && body.Y <= b.Max.Y + 0.5f)
                return true;
        return false;
    }

    /// <summary>True once every alien the hunting step names is gone (every alien alive, for a step that hunts them all).</summary>
    public static bool Cleared(ClearAliens clear, IReadOnlyList<Alien> known)
    {
        if (clear.everyAlien)
        {
            for (int i = 0; i < known.Count; i++)
                if (known[i].IsAlive() && !ClearAliens.IsGone(known[i].SceneObject)) return false;
            return true;
        }
        foreach (var entry in clear.aliens)
            if (!ClearAliens.IsGone(entry)) return false;
        return true;
    }
}
