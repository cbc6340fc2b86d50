using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;
using Xunit.Abstractions;

namespace Nestbreaker.Game.Tests.Aliens;

/// <summary>
/// Every alien kind comes for the player in each level, in the scene built from its level file: from every
/// place an alien starts at (the level's aliens, its eggs' hatchlings) and every place of the level's
/// navigation zones (their centres and their chains' points), to every place the player goes (the
/// route's points and the zones' centres). Wherever an alien there would see the player, with the floor
/// between them free, it must reach the player within a time its walk allows, and never walk through a
/// wall on the way (the zones' chains lead it through the doorways). The player stands still and cannot
/// be hurt; the level's own aliens are taken away first.
/// </summary>
public sealed class LevelZoneReachTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ITestOutputHelper _out;

    public LevelZoneReachTests(ITestOutputHelper output)
    {
        _out = output;
        _host = HeadlessHost.ForTests(frameSeconds: 0.02); // one physics step a frame
        GameContent.RegisterScenes();
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Easy;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>An alien to try: its kind's template, where it starts, and the level's overrides for it.</summary>
    sealed record Walker(string Kind, string From, Vector3 At, float Range, float Speed);

    sealed class Run(Walker walker, Alien alien)
    {
        public Walker Walker { get; } = walker;
        public Alien Alien { get; } = alien;
        public Vector3 Last = alien.Transform.Position;
        public bool Reached;
        public string? Wall;
        public readonly List<string> Trace = new();
    }

    [Theory]
    [InlineData("Station")]
    [InlineData("PlanetDunesa")]
    [InlineData("DomeCity")]
    [InlineData("Astro")]
    [InlineData("Nest")]
    public void Every_alien_kind_reaches_the_player_from_every_place_it_sees_the_player_from(string level)
    {
        SceneManager.LoadScene(level);
        _host.Frames(2);
        var templates = AlienTemplates.Shared;

        // What the level places: its aliens (eggs hatch crawlers), its zones, the player's way.
        var walkers = new List<Walker>();
        foreach (var a in SceneObject.FindObjectsOfType<Alien>(includeInactive: true))
        {
            var at = a.Transform.Position;
            if (a is AlienEgg egg)
            {
                var hatchling = egg.alienPrefab!.GetComponent<Alien>()!;
                walkers.Add(new Walker("crawler", $"egg {a.SceneObject.Name}", at, egg.rangeOverride > -1f ? egg.rangeOverride : hatchling.spottingRange, hatchling.moveSpeed));
            }
            else walkers.Add(new Walker(a.kindName, a.SceneObject.Name, at, a.spottingRange, a.moveSpeed));
        }
        var zones = AlienZone.AlienZones.ToList();
        var zonePlaces = new List<(string Name, Vector3 At)>();
        foreach (var z in zones)
        {
            var b = z.zone!.Bounds;
            zonePlaces.Add(($"centre of {z.SceneObject.Name}", Floor(b.Center)));
        }
        foreach (var p in SceneObject.FindObjectsOfType<AlienZonePoint>())
            zonePlaces.Add(($"chain point {p.SceneObject.Name}", Floor(p.Transform.Position + Vector3.UnitY)));
        foreach (var (name, at) in zonePlaces)
            foreach (var t in new[] { templates.Crawler, templates.Brute })
            {
                var a = t.GetComponent<Alien>()!;
                walkers.Add(new Walker(a.kindName, name, at, a.spottingRange, a.moveSpeed));
            }
        var stands = SceneObject.FindObjectsOfType<AutoplayRoute>().SelectMany(r => r.steps).OfType<WalkTo>().Select(w => Floor(w.point + Vector3.UnitY)).ToList();
        stands.AddRange(zonePlaces.Where(p => p.Name.StartsWith("centre", StringComparison.Ordinal)).Select(p => p.At));

        var body = Clear();

        var failures = new List<string>();
        int tried = 0;
        foreach (var stand in stands.Distinct())
        {
            var bodyAt = stand + new Vector3(0f, 0.9f, 0f);
            var rigid = body.GetComponent<RigidBody>()!;
            rigid.MovePosition(bodyAt);
            _host.Frame();
            Assert.True(Vector3.Distance(body.Transform.Position, bodyAt) < 0.01f, $"the body stands at {body.Transform.Position}, not {bodyAt}");
            var runs = new List<Run>();
            foreach (var w in walkers)
            {
                if (!Sees(w, bodyAt) || !FloorFree(w.At, stand)) continue;
                var template = w.Kind == "brute" ? templates.Brute : templates.Crawler;
                var o = SceneObject.Instantiate(template);
                o.Transform.Position = w.At;
                var alien = o.GetComponent<Alien>()!;
                alien.spottingRange = w.Range;
                alien.moveSpeed = w.Speed;
                runs.Add(new Run(w, alien));
            }
            tried += runs.Count;
            float longest = runs.Count == 0 ? 0f : runs.Max(r => Flat(r.Walker.At - stand) / r.Walker.Speed);
            float allowed = 4f + longest * 2.5f;
            for (float t = 0f; t < allowed && runs.Any(r => !r.Reached && r.Wall == null); t += Time.FixedDeltaTime)
            {
                Hold();
                _host.Frame();
                foreach (var r in runs)
                {
                    Assert.True(r.Alien.IsAlive(), $"the {r.Walker.Kind} from {r.Walker.From} is gone");
                    if (r.Reached || r.Wall != null) continue;
                    var now = r.Alien.Transform.Position;
                    r.Wall = WallBetween(r.Last, now, r.Walker.Kind);
                    r.Last = now;
                    r.Reached = Flat(bodyAt - now) < 1f && MathF.Abs(bodyAt.Y - now.Y) < 2f;
                    if (Time.FrameCount % 25 == 0) r.Trace.Add($"{Show(now)} pt {(r.Alien.CurrentPoint != null ? Show(r.Alien.CurrentPoint.Transform.Position) : "-")} aw {r.Alien.SpottedFirstTime} st {r.Alien.IsStunned} t {t:0.0}/{allowed:0.0}");
                }
            }
            foreach (var r in runs)
            {
                if (r.Alien.IsAlive()) SceneObject.Destroy(r.Alien.SceneObject);
                if (r.Reached && r.Wall == null) continue;
                failures.Add($"a {r.Walker.Kind} from {r.Walker.From} {Show(r.Walker.At)} to the player at {Show(stand)}: "
                    + (r.Wall != null ? $"walked into {r.Wall} at {Show(r.Last)}" : $"stands at {Show(r.Alien.Transform.Position)}, aware {r.Alien.SpottedFirstTime}") + "\n   " + string.Join("\n   ", r.Trace.TakeLast(6)));
            }
            _host.Frame();
        }
        foreach (var f in failures) _out.WriteLine(f);
        _out.WriteLine($"{level}: {tried} walks tried, {failures.Count} failed");
        Assert.True(tried > 0, "nothing was tried");
        Assert.True(failures.Count == 0, $"{failures.Count} of {tried}:\n" + string.Join("\n", failures.Take(25)));
    }

    /// <summary>
    /// The level's own aliens go, and its mission pieces (walking the player round must not win or end the
    /// level); the player stands still, on a body nothing pushes, holds the gun's fire, and cannot die.
    /// </summary>
    RigidbodyFirstPersonController Clear()
    {
        foreach (var a in SceneObject.FindObjectsOfType<Alien>(includeInactive: true)) SceneObject.Destroy(a.SceneObject);
        foreach (var b in SceneObject.FindObjectsOfType<Behaviour>(includeInactive: true))
            if (b.GetType().Namespace == typeof(Game.Levels.Doors).Namespace) SceneObject.Destroy(b);
        var bot = SceneObject.FindObjectOfType<AutoplayBot>();
        if (bot != null) bot.Enabled = false;
        PlayerController.Instance!.GetComponent<Game.Combat.ShootingController>()!.Enabled = false;
        var body = RigidbodyFirstPersonController.Instance!;
        body.Enabled = false;
        body.GetComponent<RigidBody>()!.IsKinematic = true;
        _host.Frame();
        return body;
    }

    void Hold()
    {
        var cp = PanelSettings.Instance?.customPanel;
        if (cp.IsAlive() && cp!.ActiveSelf) cp.SetActive(false); // the mission panel would hold the level
        PlayerController.Instance!.health = 1e6f; // every alien of a batch may strike in one step
    }

    [Fact]
    public void The_stations_hall_brute_never_stands_idle_where_the_player_can_see_it()
    {
        SceneManager.LoadScene("Station");
        _host.Frames(2);
        var placed = SceneObject.FindObjectsOfType<Alien>().Single(a => a.kindName == "brute" && a.Transform.Position.Y > -1f);
        var (home, range) = (placed.Transform.Position, placed.spottingRange);
        var body = Clear();
        var rigid = body.GetComponent<RigidBody>()!;
        var templates = AlienTemplates.Shared;
        int seen = 0;
        // Every place of the north corridor and the elevator hall, a unit apart.
        for (float z = 2.5f; z <= 25.5f; z += 1f)
            for (float x = -7.5f; x <= 7.5f; x += 1f)
            {
                if (z < 14f && MathF.Abs(x) > 1.5f) continue; // the corridor is 4 wide
                var bodyAt = new Vector3(x, 0.9f, z);
                rigid.MovePosition(bodyAt);
                _host.Frame();
                var o = SceneObject.Instantiate(templates.Brute);
                o.Transform.Position = home;
                var brute = o.GetComponent<Alien>()!;
                brute.spottingRange = range;
                _host.Frame();
                // The player's eye sees the brute's middle: then the brute must have noticed the player.
                var eye = bodyAt + new Vector3(0f, 0.7f, 0f);
                var middle = o.GetComponent<Collider>()!.Bounds.Center;
                var to = middle - eye;
                bool visible = Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 0.5f, Layers.AimMask) && hit.Collider!.SceneObject == o;
                for (int i = 0; i < 5; i++) { Hold(); _host.Frame(); }
                if (visible)
                {
                    seen++;
                    Assert.True(brute.SpottedFirstTime, $"the brute at {Show(home)} stands idle while the player at {Show(bodyAt)} sees it");
                }
                SceneObject.Destroy(o);
                _host.Frame();
            }
        Assert.True(seen > 20, $"the brute was in view from only {seen} places");
    }

    // The eye height of each kind above its feet, for the sight test (the templates' eyes stand about there).
    static float EyeHeight(string kind) => kind == "brute" ? 1.7f : 0.85f;

    /// <summary>An alien there would see the player's body within its range (the alien's own sight ray, from about its eye).</summary>
    static bool Sees(Walker w, Vector3 body)
    {
        var eye = w.At + new Vector3(0f, EyeHeight(w.Kind), 0f);
        var to = body - eye;
        float d = to.Length();
        if (d > w.Range || d < 1e-3f) return false;
        return Physics.Raycast(eye, to / d, out var hit, w.Range, Layers.AlienRayMask) && hit.Collider!.SceneObject.CompareTag(Tags.Player);
    }

    /// <summary>Nothing solid stands on the floor between the two places, at knee height and at waist height, a body's width either side.</summary>
    static bool FloorFree(Vector3 from, Vector3 to)
    {
        if (MathF.Abs(from.Y - to.Y) > 1.5f) return false;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float d = flat.Length();
        if (d < 1.2f) return true;
        var dir = flat / d;
        var side = new Vector3(dir.Z, 0f, -dir.X) * 0.35f;
        foreach (float h in new[] { 0.5f, 1.2f })
            foreach (var s in new[] { -side, Vector3.Zero, side })
            {
                var start = from + new Vector3(0f, h, 0f) + s;
                if (Physics.Raycast(start, dir, out var hit, d - 0.8f, Layers.AlienRayMask & ~(1 << Layers.Player)) && !hit.Collider!.IsTrigger) return false;
            }
        return true;
    }

    /// <summary>The wall (a solid that is not walkable ground) the alien's body passed into between two steps, or null.</summary>
    static string? WallBetween(Vector3 from, Vector3 to, string kind)
    {
        var step = to - from;
        step.Y = 0f;
        float d = step.Length();
        if (d < 1e-4f) return null;
        float h = kind == "brute" ? 1.2f : 0.6f;
        var start = from + new Vector3(0f, h, 0f);
        if (!Physics.Raycast(start, step / d, out var hit, d + 0.3f, Layers.AlienRayMask & ~(1 << Layers.Player))) return null;
        var o = hit.Collider!.SceneObject;
        if (hit.Collider.IsTrigger || o.CompareTag(Tags.Terrain)) return null;
        return $"'{o.Path}'";
    }

    /// <summary>The floor under a point (the first walkable or solid surface below it), or the point itself.</summary>
    static Vector3 Floor(Vector3 p)
    {
        var from = p + new Vector3(0f, 0.5f, 0f);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 6f, Layers.AlienRayMask & ~(1 << Layers.Player)) ? hit.Point : new Vector3(p.X, 0f, p.Z);
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    static string Show(Vector3 v) => FormattableString.Invariant($"({v.X:0.#}, {v.Y:0.#}, {v.Z:0.#})");
}
