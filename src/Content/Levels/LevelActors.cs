using System.Numerics;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Content.Levels;

/// <summary>The aliens, eggs, navigation zones and named areas of a level file.</summary>
internal static class LevelActors
{
    /// <summary>
    /// One alien: its kind (crawler, brute or egg), place and facing, with overrides of its health, speed
    /// and spotting range; an egg may override its hatchling's range and awareness and change or
    /// take away the volume that hatches it when the player walks in.
    /// </summary>
    public static void Alien(LevelNode item, SceneObject parent, LevelContext ctx, int index)
    {
        var m = item.Map();
        var kindNode = m.Need("kind");
        string kind = kindNode.Text();
        if (!AlienTemplateSet.TryParseKind(kind, out var alienKind))
            throw kindNode.Error($"unknown alien kind \"{kind}\" (known: {AlienTemplateSet.LevelNames})");
        var template = ctx.Aliens.For(alienKind);
        var o = SceneObject.Instantiate(template, parent.Transform);
        o.Name = m.Text("name", $"{char.ToUpperInvariant(kind[0])}{kind[1..]} {index}");
        if (m.Get("id") is { } id) ctx.AddId(id, o);
        o.Transform.LocalPosition = m.Need("at").Vector3();
        o.Transform.LocalRotation = Mathf.Euler(0f, m.Float("facing", 0f, -LevelLimits.Coordinate, LevelLimits.Coordinate), 0f);
        var alien = o.GetComponent<Alien>()!;
        if (m.Get("health") is { } health) alien.defaultHealth = Positive(health, 100_000f);
        if (m.Get("moveSpeed") is { } speed) alien.moveSpeed = Positive(speed, 100f);
        if (m.Get("spottingRange") is { } range) alien.spottingRange = Positive(range, 1000f);
        if (alien is AlienEgg egg)
        {
            egg.rangeOverride = m.Float("rangeOverride", egg.rangeOverride, 0f, 1000f);
            egg.SpottedFirstTimeOverride = m.Bool("spottedFirstTimeOverride", egg.SpottedFirstTimeOverride);
            if (m.Get("trigger") is { } trigger) EggTrigger(trigger, egg);
        }
        else
        {
            foreach (var eggOnly in new[] { "rangeOverride", "spottedFirstTimeOverride", "trigger" })
                if (m.Has(eggOnly)) throw m.KeyNode(eggOnly).Error($"\"{eggOnly}\" belongs to eggs only, and this is a {kind}");
        }
        m.Finish();
        // Neighbours should not breathe and step in time with each other.
        var animator = o.Transform.Find("Model")?.SceneObject.GetComponent<Animator>();
        if (animator != null) animator.Speed = 0.88f + (index * 37 % 25) / 100f;
    }

    static float Positive(LevelNode n, float max)
    {
        float v = n.Float(float.MinValue, float.MaxValue); // bounded here, with the message of a positive value
        if (v <= 0 || v > max) throw n.Error($"{n.What} must be above 0 and at most {max:0.###}, not {n.Describe()}");
        return v;
    }

    /// <summary>
    /// The egg's hatching volume (the template's, around the egg): "off" takes it away so that only shots
    /// hatch the egg; a map sets its size and its centre relative to the egg.
    /// </summary>
    static void EggTrigger(LevelNode node, AlienEgg egg)
    {
        var volume = egg.Transform.Find("HatchTrigger")?.SceneObject;
        if (volume == null) throw node.Error("this egg has no hatching volume to change");
        if (node.IsScalar)
        {
            if (node.Text() != "off") throw node.Error("an egg's trigger is \"off\" or a map with size and center");
            volume.SetActive(false);
            SceneObject.Destroy(volume);
            return;
        }
        var m = node.Map();
        var box = volume.GetComponent<BoxCollider>()!;
        var size = LevelPieces.PositiveSize(m.Need("size"), "size");
        box.Size = size;
        box.Center = m.Vector3("center", new Vector3(0f, size.Y / 2f, 0f));
        m.Finish();
    }

    /// <summary>A named area of the level (where the balance table says players die): a box, no collider.</summary>
    public static void Area(LevelNode item, SceneObject parent)
    {
        var m = item.Map();
        var name = m.Need("name");
        var o = new SceneObject(name.Text(), parent.Transform);
        o.Transform.LocalPosition = m.Need("at").Vector3();
        var size = m.Need("size");
        var box = size.Vector3();
        if (box.X <= 0f || box.Y <= 0f || box.Z <= 0f) throw size.Error("an area's size must be above 0 each way");
        o.AddComponent<LevelArea>().size = box;
        m.Finish();
    }

    /// <summary>A navigation zone: a box volume and its patrol chains, each chain's first point an entry.</summary>
    public static void Zone(LevelNode item, SceneObject parent, LevelContext ctx)
    {
        var m = item.Map();
        string name = m.Text("name", "Zone");
        var zoneObj = new SceneObject(name, parent.Transform);
        if (m.Get("id") is { } id) ctx.AddId(id, zoneObj);
        zoneObj.Transform.LocalPosition = m.Need("at").Vector3();
        var box = zoneObj.AddComponent<BoxCollider>();
        box.Size = LevelPieces.PositiveSize(m.Need("size"), "size");
        box.IsTrigger = true;
        var zone = zoneObj.AddComponent<AlienZone>();
        zone.zone = box;
        var chains = m.Need("chains").List();
        var entries = new AlienZonePoint[chains.Count];
        for (int c = 0; c < chains.Count; c++)
        {
            var points = chains[c].List();
            if (points.Count == 0) throw chains[c].Error("a patrol chain needs at least one point");
            AlienZonePoint? previous = null;
            for (int i = 0; i < points.Count; i++)
            {
                var pointObj = new SceneObject($"{name} chain {c + 1} point {i + 1}", parent.Transform);
                pointObj.Transform.LocalPosition = points[i].Vector3();
                var point = pointObj.AddComponent<AlienZonePoint>();
                if (previous != null) previous.nextPoint = point;
                else entries[c] = point;
                previous = point;
            }
        }
        zone.points = entries;
        m.Finish();
    }
}
