using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Building;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The objects of a level file: props and mission pieces placed with an id, seen through their parts,
/// with trigger volumes, solid boxes, kinematic bodies, sounds, a light, a glowing label, an effect, an
/// opening animation, children, and the behaviours that give them their rules; every door also gets the
/// pad that shows where it notices the player.
/// </summary>
internal static class LevelObjects
{
    public static SceneObject Build(LevelNode item, SceneObject parent, LevelContext ctx)
    {
        if (item.IsMap && ((YamlDotNet.RepresentationModel.YamlMappingNode)item.Node).Children.Any(kv => kv.Key is YamlDotNet.RepresentationModel.YamlScalarNode { Value: "use" }))
        {
            var expanded = ctx.Templates.ExpandObject(item);
            return ctx.Templates.Nested(item, () => Build(expanded, parent, ctx));
        }
        if (item.IsMap && ((YamlDotNet.RepresentationModel.YamlMappingNode)item.Node).Children.Count == 1
            && item.Map().Has("group")) return Group(item.Map().Get("group")!.Value, parent, ctx);
        var m = item.Map();
        var problems = ctx.Problems;
        var o = new SceneObject(m.Text("name", m.Has("id") ? m.Get("id")!.Value.Text() : "Object"), parent.Transform);
        if (m.Get("id") is { } id) ctx.AddId(id, o);
        // Each key is read on its own: a mistake in one is reported and the others are still read.
        problems.Try(() => o.Transform.LocalPosition = m.Vector3("at", Vector3.Zero));
        if (m.Get("rotate") is { } rotate) problems.Try(() => o.Transform.LocalEulerAngles = rotate.Vector3());
        if (m.Get("tag") is { } tag) problems.Try(() => o.Tag = tag.Tag());
        if (m.Get("layer") is { } layer) problems.Try(() => o.Layer = layer.Layer());

        if (m.Get("parts") is { } parts)
            problems.Try(() => { foreach (var p in parts.List()) problems.Try(() => LevelPieces.Build(p, o, ctx)); });
        if (m.Get("collider") is { } collider) problems.Try(() => o.AddComponent<BoxCollider>().Size = LevelPieces.PositiveSize(collider, "collider"));
        if (m.Get("trigger") is { } trigger) problems.Try(() => Trigger(trigger, o));
        problems.Try(() =>
        {
            if (!m.Bool("kinematic", false)) return;
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        });
        if (m.Get("sound") is { } sound) problems.Try(() => Sound(sound, o));
        if (m.Get("sounds") is { } sounds)
            problems.Try(() =>
            {
                var map = sounds.Map();
                foreach (var key in map.Keys.ToList())
                    problems.Try(() => Sound(map.Get(key)!.Value, new SceneObject(key, o.Transform)));
            });
        if (m.Get("light") is { } light) problems.Try(() => Light(light, o));
        if (m.Get("glow") is { } glow) problems.Try(() => Glow(glow, o));
        if (m.Get("label") is { } label) problems.Try(() => Label(label, o));
        if (m.Get("effect") is { } effect) problems.Try(() => Effect(effect, o));
        if (m.Get("open") is { } open) problems.Try(() => Opening(open, o));
        if (m.Get("panel") is { } panel) problems.Try(() => LevelPanel.Build(panel, o));
        if (m.Get("keypad") is { } keypad) problems.Try(() => LevelKeypad.Build(keypad, o));
        if (m.Get("children") is { } children)
            problems.Try(() => { foreach (var c in children.List()) ctx.Part(c, () => Build(c, o, ctx)); });
        if (m.Get("behaviours") is { } behaviours)
            problems.Try(() =>
            {
                var map = behaviours.Map();
                foreach (var key in map.Keys.ToList())
                {
                    var fields = map.Get(key)!.Value;
                    problems.Try(() => LevelFields.Place(map.KeyNode(key), fields.IsEmpty ? null : fields, o, ctx));
                }
            });
        // Every door shows on the floor where it notices the player.
        if (o.GetComponent<Game.Levels.Doors>() is { } door) LevelDoorPad.Add(door, parent);
        bool hidden = false;
        problems.Try(() => hidden = m.Bool("hidden", false));
        m.Finish();
        if (hidden) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// <c>- group: { name, at, rotate, children: [objects] }</c>: objects placed relative to it, so a room's
    /// props move and turn as one; groups nest.
    /// </summary>
    static SceneObject Group(LevelNode body, SceneObject parent, LevelContext ctx)
    {
        var m = body.Map();
        var o = new SceneObject(m.Text("name", "Group"), parent.Transform);
        o.Transform.LocalPosition = m.Vector3("at", Vector3.Zero);
        if (m.Get("rotate") is { } rotate) o.Transform.LocalEulerAngles = rotate.Vector3();
        var children = m.Need("children").List();
        m.Finish();
        foreach (var c in children) ctx.Part(c, () => Build(c, o, ctx));
        return o;
    }

    /// <summary>A box trigger volume: its size, or a map with its size and its centre on the object.</summary>
    static void Trigger(LevelNode node, SceneObject o)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        if (node.IsList)
        {
            box.Size = LevelPieces.PositiveSize(node, "trigger");
            return;
        }
        var m = node.Map();
        box.Size = LevelPieces.PositiveSize(m.Need("size"), "size");
        box.Center = m.Vector3("center", Vector3.Zero);
        m.Finish();
    }

    /// <summary>A sound source: a named clip of <see cref="LevelSounds"/>, its volume, looping, whether it starts by itself, and how far it carries.</summary>
    static void Sound(LevelNode node, SceneObject o)
    {
        var m = node.IsScalar ? null : node.Map();
        var clipNode = m == null ? node : m.Need("clip");
        string clip = clipNode.Text();
        if (!LevelSounds.Exists(clip))
            throw clipNode.Error($"unknown sound \"{clip}\" (known: {string.Join(", ", LevelSounds.Names)})");
        var s = o.AddComponent<SoundSource>();
        s.Clip = LevelSounds.Get(clip);
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.MaxDistance = 40f;
        if (m == null) return;
        s.Volume = m.Float("volume", 1f, 0f, 4f);
        s.Loop = m.Bool("loop", false);
        s.PlayOnAwake = m.Bool("play", false);
        if (!m.Bool("spatial", true)) s.SpatialBlend = 0f;
        s.MaxDistance = m.Float("range", 40f, 0.1f, 1000f);
        m.Finish();
    }

    static void Light(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = m.Color("color", Color.White);
        l.Intensity = m.Float("intensity", 1f, 0f, 100f);
        l.Range = m.Float("range", 10f, 0.01f, 1000f);
        m.Finish();
    }

    /// <summary>A soft glowing halo that always faces the camera.</summary>
    static void Glow(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        var b = o.AddComponent<Billboard>();
        b.Color = m.Color("color", new Color(1f, 0.8f, 0.5f, 0.5f));
        float size = m.Float("size", 1f, 0.01f, 100f);
        b.Size = new Vector2(size, size);
        m.Finish();
    }

    /// <summary>
    /// Glowing words in the object's X-Y plane, read from the side its forward points away from (a sign on a
    /// wall faces the way the object's forward points into the wall): its text (lines split by "\n"), its
    /// line height in units and its colour (above 1 glows).
    /// </summary>
    static void Label(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        var textNode = m.Need("text");
        string text = textNode.Text();
        if (string.IsNullOrWhiteSpace(text)) throw textNode.Error("a label needs some text");
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.Size = m.Float("size", 0.3f, 0.01f, 20f);
        l.Color = m.Color("color", new Color(0.85f, 0.95f, 1f));
        m.Finish();
    }

    /// <summary>A particle effect: fire and smoke that burst when the object is shown, sparks, or a steady steam.</summary>
    static void Effect(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        var kindNode = m.Need("kind");
        string kind = kindNode.Text();
        var e = o.AddComponent<ParticleEmitter>();
        float scale = m.Float("scale", 1f, 0.01f, 20f);
        switch (kind)
        {
            case "fireball":
                EffectKit.Burst(e, 160, 1.6f, 7f * scale, 180f, new Color(1.6f, 1.1f, 0.45f, 1f), new Color(0.5f, 0.12f, 0.05f, 0f), 1.4f * scale, 3.2f * scale);
                e.Drag = 1.8f;
                e.Gravity = new Vector3(0, 1.5f, 0);
                break;
            case "smoke":
                EffectKit.Burst(e, 90, 3.5f, 2.5f * scale, 120f, new Color(0.28f, 0.26f, 0.25f, 0.85f), new Color(0.12f, 0.12f, 0.12f, 0f), 1.6f * scale, 5f * scale);
                e.Additive = false;
                e.Drag = 0.8f;
                e.Gravity = new Vector3(0, 1.2f, 0);
                break;
            case "sparks":
                EffectKit.Burst(e, 120, 1.1f, 11f * scale, 170f, new Color(1.8f, 1.4f, 0.6f, 1f), new Color(1f, 0.3f, 0.05f, 0f), 0.14f * scale, 0.04f * scale);
                e.Gravity = new Vector3(0, -9f, 0);
                break;
            case "steam":
                e.Rate = 14f;
                e.Loop = true;
                e.Lifetime = 1.8f;
                e.Speed = 1.6f * scale;
                e.Spread = 14f;
                e.StartColor = new Color(0.8f, 0.85f, 0.9f, 0.35f);
                e.EndColor = new Color(0.8f, 0.85f, 0.9f, 0f);
                e.StartSize = 0.25f * scale;
                e.EndSize = 1.2f * scale;
                e.Additive = false;
                break;
            case "dust":
                // Sand blown through the air: big faint puffs drifting downwind, around the emitter.
                e.MaxParticles = 60;
                e.Rate = 7f;
                e.Loop = true;
                e.Lifetime = 6f;
                e.Speed = 1.4f * scale;
                e.Spread = 180f;
                e.Gravity = new Vector3(1.1f, 0.04f, 0.35f) * scale;
                e.StartColor = new Color(0.86f, 0.68f, 0.45f, 0.2f);
                e.EndColor = new Color(0.8f, 0.62f, 0.42f, 0f);
                e.StartSize = 1.6f * scale;
                e.EndSize = 4.5f * scale;
                e.Additive = false;
                break;
            case "spores":
                // Glowing motes rising slowly from the nest's growths.
                e.MaxParticles = 80;
                e.Rate = 9f;
                e.Loop = true;
                e.Lifetime = 5f;
                e.Speed = 0.35f * scale;
                e.Spread = 180f;
                e.Gravity = new Vector3(0f, 0.18f, 0f);
                e.StartColor = new Color(0.6f, 1.4f, 0.5f, 0.9f);
                e.EndColor = new Color(0.3f, 0.8f, 0.3f, 0f);
                e.StartSize = 0.08f * scale;
                e.EndSize = 0.03f * scale;
                break;
            default:
                throw kindNode.Error($"unknown effect \"{kind}\" (known: fireball, smoke, sparks, steam, dust, spores)");
        }
        m.Finish();
    }

    /// <summary>
    /// An animator with the states "Closed" and "Open": opening moves the object by "move" (local units)
    /// over "seconds", easing in and out, and it stays open.
    /// </summary>
    static void Opening(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        var move = m.Need("move").Vector3(-LevelLimits.Size, LevelLimits.Size);
        float seconds = m.Float("seconds", 1.2f, 0.01f, 600f);
        m.Finish();
        var start = o.Transform.LocalPosition;
        var open = new AnimationClip(o.Name + " open");
        open.SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0, start.X, seconds, start.X + move.X));
        open.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, start.Y, seconds, start.Y + move.Y));
        open.SetCurve("", AnimatedProperty.LocalPositionZ, AnimationCurve.EaseInOut(0, start.Z, seconds, start.Z + move.Z));
        var controller = new AnimatorController(o.Name);
        controller.AddState("Closed", null);
        controller.AddState(Game.Levels.Doors.OpenState, open);
        o.AddComponent<Animator>().Controller = controller;
    }
}
