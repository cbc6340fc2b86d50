using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Levels;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// A test ground for the player (not one of the levels): a walled yard with a panelled floor tagged
/// "Terrain", a deck reached by a 30 degree ramp with a ledge to walk off, a higher deck reached by
/// a 45 degree ramp, a 60 degree slope too steep to climb, a lift up to a balcony, crates tagged
/// "Interactable", two alien zones in the middle, coloured lights and fog. The player starts in the
/// south, looking north over the yard.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    /// <summary>Where the player's feet start, and the way they face (degrees about up, 0 is +Z).</summary>
    public static readonly Vector3 SpawnPoint = new(0, 0, -14);
    public const float SpawnYaw = 0f;

    public const float WestDeckHeight = 2.5f;
    public const float EastDeckHeight = 3f;
    public const float BalconyHeight = 3.5f;

    /// <summary>The bottom foot of the 30 degree ramp (x) and its lane (z); it rises towards -x onto the west deck.</summary>
    public static readonly Vector3 Ramp30Foot = new(-14f + WestDeckHeight / 0.57735f, 0, -19f);

    /// <summary>The bottom foot of the 45 degree ramp; it rises towards +x onto the east deck.</summary>
    public static readonly Vector3 Ramp45Foot = new(14f - EastDeckHeight, 0, -19f);

    /// <summary>Centre of the lift platform at its bottom stop (its top is then 0.15 above the floor).</summary>
    public static readonly Vector3 LiftBottom = new(0, 0, 20.4f);

    sealed class Materials
    {
        public readonly Material Floor, Wall, Deck, Metal, Crate, Strip, StripRed, Lamp, Hazard, Lift;

        public Materials()
        {
            var floorTex = TextureGenerator.Panels(512, new Color(0.4f, 0.43f, 0.47f), new Color(0.07f, 0.08f, 0.09f), 2, 11, "Arena floor");
            var wallTex = TextureGenerator.Panels(512, new Color(0.3f, 0.34f, 0.4f), new Color(0.05f, 0.06f, 0.08f), 3, 5, "Arena wall");
            var deckTex = TextureGenerator.Panels(256, new Color(0.5f, 0.46f, 0.38f), new Color(0.12f, 0.1f, 0.08f), 4, 9, "Arena deck");
            var noise = TextureGenerator.Noise(256, new Color(0.32f, 0.33f, 0.36f), new Color(0.72f, 0.74f, 0.78f), 8f, 4, 21, "Arena metal");
            var grid = TextureGenerator.Grid(256, new Color(0.16f, 0.13f, 0.09f), new Color(0.85f, 0.55f, 0.12f), 4, 6, "Arena crate");
            var hazard = TextureGenerator.Grid(128, new Color(0.95f, 0.72f, 0.1f), new Color(0.08f, 0.08f, 0.08f), 2, 20, "Arena hazard");
            Floor = new Material(Color.White, floorTex, "Arena floor") { Specular = 0.45f, Shininess = 40 };
            Wall = new Material(new Color(0.9f, 0.95f, 1f), wallTex, "Arena wall") { Specular = 0.25f };
            Deck = new Material(Color.White, deckTex, "Arena deck") { Specular = 0.3f };
            Metal = new Material(new Color(0.8f, 0.83f, 0.9f), noise, "Arena metal") { Specular = 0.9f, Shininess = 64 };
            Crate = new Material(Color.White, grid, "Arena crate") { Specular = 0.2f };
            Hazard = new Material(Color.White, hazard, "Arena hazard") { Specular = 0.3f };
            Lift = new Material(new Color(0.6f, 0.7f, 0.8f), noise, "Arena lift") { Specular = 0.8f, EmissiveColor = new Color(0.02f, 0.08f, 0.12f) };
            Strip = new Material(new Color(0.3f, 0.9f, 1f), null, "Arena strip") { EmissiveColor = new Color(0.25f, 0.85f, 1.1f), Unlit = true };
            StripRed = new Material(new Color(1f, 0.3f, 0.2f), null, "Arena strip red") { EmissiveColor = new Color(1.1f, 0.25f, 0.12f), Unlit = true };
            Lamp = new Material(new Color(1f, 0.8f, 0.5f), null, "Arena lamp") { EmissiveColor = new Color(1.2f, 0.85f, 0.5f), Unlit = true };
        }
    }

    public static void Build()
    {
        Atmosphere(new Color(0.26f, 0.28f, 0.34f), new Color(0.05f, 0.08f, 0.12f), 12f, 70f);

        var m = new Materials();
        var root = new SceneObject("Arena");

        // Ground and walls.
        Solid(root, "Floor", new Vector3(0, -0.5f, 2), new Vector3(48, 1, 52), m.Floor, Tags.Terrain, uv: 4f);
        Solid(root, "Wall north", new Vector3(0, 3, 28.5f), new Vector3(50, 6, 1), m.Wall, uv: 3f);
        Solid(root, "Wall south", new Vector3(0, 3, -24.5f), new Vector3(50, 6, 1), m.Wall, uv: 3f);
        Solid(root, "Wall west", new Vector3(-24.5f, 3, 2), new Vector3(1, 6, 52), m.Wall, uv: 3f);
        Solid(root, "Wall east", new Vector3(24.5f, 3, 2), new Vector3(1, 6, 52), m.Wall, uv: 3f);
        Visual(root, "Strip west", new Vector3(-23.95f, 0.15f, 2), new Vector3(0.08f, 0.1f, 51), m.Strip);
        Visual(root, "Strip east", new Vector3(23.95f, 0.15f, 2), new Vector3(0.08f, 0.1f, 51), m.Strip);
        Visual(root, "Strip north", new Vector3(0, 5.2f, 27.95f), new Vector3(47, 0.12f, 0.08f), m.Strip);

        // The west deck, up a 30 degree ramp; its north edge is a ledge of 2.5 to walk off.
        Solid(root, "West deck", new Vector3(-18, WestDeckHeight / 2f, -18), new Vector3(8, WestDeckHeight, 8), m.Deck, Tags.Terrain, uv: 2f);
        Visual(root, "West ledge edge", new Vector3(-18, WestDeckHeight + 0.01f, -14.15f), new Vector3(8, 0.02f, 0.3f), m.Hazard);
        Ramp(root, "Ramp 30", Ramp30Foot, -1, 30f, WestDeckHeight, 4f, m.Deck);

        // The east deck, up a 45 degree ramp.
        Solid(root, "East deck", new Vector3(18, EastDeckHeight / 2f, -18), new Vector3(8, EastDeckHeight, 8), m.Deck, Tags.Terrain, uv: 2f);
        Ramp(root, "Ramp 45", Ramp45Foot, +1, 45f, EastDeckHeight, 4f, m.Deck);

        // A 60 degree slope against a bunker on the south wall: too steep to walk up.
        Solid(root, "Bunker", new Vector3(0, 1.75f, -22.5f), new Vector3(8, 3.5f, 3), m.Metal, uv: 2f);
        SlopeTowardsSouth(root, "Steep slope", new Vector3(0, 0, -21f + 3.5f / MathF.Tan(60f * Mathf.Deg2Rad)), 60f, 3.5f, 6f, m.Metal);
        Visual(root, "Bunker light", new Vector3(0, 3.2f, -20.98f), new Vector3(6, 0.15f, 0.05f), m.StripRed);

        // The balcony along the north wall, and the lift up to it.
        Solid(root, "Balcony", new Vector3(0, BalconyHeight / 2f, 25), new Vector3(20, BalconyHeight, 6), m.Deck, Tags.Terrain, uv: 2f);
        Visual(root, "Balcony edge", new Vector3(0, BalconyHeight + 0.01f, 22.15f), new Vector3(20, 0.02f, 0.3f), m.Hazard);
        Lift(root, m);

        // Crates by the start, to aim at.
        Crate(root, "Crate 1", new Vector3(4.5f, 0.5f, -10.5f), 1f, 0f, m.Crate);
        Crate(root, "Crate 2", new Vector3(5.7f, 0.5f, -10.9f), 1f, 18f, m.Crate);
        Crate(root, "Crate 3", new Vector3(5.0f, 1.45f, -10.7f), 0.9f, -8f, m.Crate);
        Crate(root, "Crate 4", new Vector3(-5f, 0.6f, -9.5f), 1.2f, 35f, m.Crate);
        Crate(root, "Crate 5", new Vector3(-16f, WestDeckHeight + 0.5f, -20f), 1f, 10f, m.Crate);

        // Pillars at the corners of the middle yard.
        foreach (var x in new[] { -15f, 15f })
            foreach (var z in new[] { -7f, 15f })
                Pillar(root, new Vector3(x, 0, z), m);

        Lights(m, root);
        ArenaZones.AddAlienZones(root);
        ArenaAliens.AddAliens(root);
        ArenaRoute.Add(root);

        PlayerTemplate.Spawn(SpawnPoint, SpawnYaw);
    }

    static void Lights(Materials m, SceneObject root)
    {
        KeyLight(new Vector3(52, 35, 0), new Color(0.62f, 0.68f, 0.85f), 0.7f);

        PointLight("Start lamp", new Vector3(0, 4.5f, -18.5f), new Color(1f, 0.85f, 0.65f), 1.6f, 14f);
        PointLight("West deck lamp", new Vector3(-18, 6f, -18), new Color(1f, 0.6f, 0.25f), 2f, 14f);
        PointLight("East deck lamp", new Vector3(18, 6.5f, -18), new Color(1f, 0.6f, 0.25f), 2f, 14f);
        PointLight("Bunker glow", new Vector3(0, 3f, -19.5f), new Color(1f, 0.25f, 0.15f), 1.8f, 9f);
        PointLight("Lift light", new Vector3(0, 6f, 20.4f), new Color(0.3f, 0.9f, 1f), 2.2f, 12f);
        PointLight("West zone light", new Vector3(-8, 5f, 4), new Color(0.45f, 1f, 0.5f), 1.5f, 14f);
        PointLight("East zone light", new Vector3(8, 5f, 4), new Color(0.7f, 0.45f, 1f), 1.5f, 14f);
        foreach (var (name, pos) in new[] { ("Lamp start", new Vector3(0, 4.5f, -18.5f)), ("Lamp lift", new Vector3(0, 6f, 20.4f)) })
        {
            MeshPart(root, name, Primitives.Sphere(0.18f, 12, 8), pos, m.Lamp);
            var glow = new SceneObject(name + " glow", root.Transform);
            glow.Transform.LocalPosition = pos;
            var bb = glow.AddComponent<Billboard>();
            bb.Color = new Color(1f, 0.8f, 0.5f, 0.5f);
            bb.Size = new Vector2(1.1f, 1.1f);
        }
    }

    static void Lift(SceneObject root, Materials m)
    {
        var lift = new SceneObject("Lift", root.Transform) { Tag = Tags.Terrain };
        lift.Transform.LocalPosition = LiftBottom;
        var size = new Vector3(3.1f, 0.3f, 3.1f);
        var r = lift.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size, 1f);
        r.Material = m.Lift;
        lift.AddComponent<BoxCollider>().Size = size;
        var body = lift.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var rider = new SceneObject("Rider volume", lift.Transform);
        rider.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var trigger = rider.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.9f, 1.4f, 2.9f);
        trigger.IsTrigger = true;
        lift.AddComponent<ArenaLift>();
        Visual(lift, "Lift rim", new Vector3(0, 0.16f, 0), new Vector3(3.12f, 0.02f, 0.15f), m.Strip);
        // Guide rails up to the balcony.
        Visual(root, "Rail west", LiftBottom + new Vector3(-1.8f, 2.2f, 0), new Vector3(0.15f, 4.4f, 0.15f), m.Metal);
        Visual(root, "Rail east", LiftBottom + new Vector3(1.8f, 2.2f, 0), new Vector3(0.15f, 4.4f, 0.15f), m.Metal);
    }

    static void Pillar(SceneObject root, Vector3 foot, Materials m)
    {
        var o = MeshPart(root, "Pillar", Primitives.Cylinder(0.35f, 5f, 20), foot + new Vector3(0, 2.5f, 0), m.Metal);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 5f;
        Visual(root, "Pillar light", foot + new Vector3(0, 4.2f, 0), new Vector3(0.75f, 0.1f, 0.75f), m.Strip);
    }

    static void Crate(SceneObject root, string name, Vector3 center, float size, float yaw, Material mat)
    {
        var o = Solid(root, name, center, new Vector3(size), mat, Tags.Interactable);
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>A ramp from <paramref name="foot"/> up <paramref name="rise"/> at the given angle, climbing along x in direction <paramref name="dir"/> (+1 or -1).</summary>
    static void Ramp(SceneObject root, string name, Vector3 foot, int dir, float degrees, float rise, float width, Material mat)
    {
        const float thickness = 0.4f;
        float a = degrees * Mathf.Deg2Rad;
        float run = rise / MathF.Tan(a);
        float length = rise / MathF.Sin(a);
        var top = foot + new Vector3(dir * run, rise, 0);
        var mid = (foot + top) * 0.5f;
        // Tilted about z so that the top face climbs along +x (dir 1) or -x (dir -1).
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dir * a);
        var normal = Vector3.Transform(Vector3.UnitY, q);
        var o = Solid(root, name, mid - normal * (thickness / 2f), new Vector3(length, thickness, width), mat, Tags.Terrain, uv: 2f);
        o.Transform.LocalRotation = q;
    }

    /// <summary>A slope whose top face climbs towards -z from <paramref name="foot"/>.</summary>
    static void SlopeTowardsSouth(SceneObject root, string name, Vector3 foot, float degrees, float rise, float width, Material mat)
    {
        const float thickness = 0.4f;
        float a = degrees * Mathf.Deg2Rad;
        float run = rise / MathF.Tan(a);
        float length = rise / MathF.Sin(a);
        var top = foot + new Vector3(0, rise, -run);
        var mid = (foot + top) * 0.5f;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var normal = Vector3.Transform(Vector3.UnitY, q);
        var o = Solid(root, name, mid - normal * (thickness / 2f), new Vector3(width, thickness, length), mat, Tags.Terrain, uv: 2f);
        o.Transform.LocalRotation = q;
    }

    static SceneObject Solid(SceneObject root, string name, Vector3 center, Vector3 size, Material mat, string tag = Tags.Untagged, float uv = 0f)
    {
        var o = Visual(root, name, center, size, mat, uv);
        if (tag != Tags.Untagged) o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    static SceneObject Visual(SceneObject root, string name, Vector3 center, Vector3 size, Material mat, float uv = 0f) =>
        MeshPart(root, name, Primitives.Box(size, uv), center, mat);
}
