using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// Reads the route section of a level file into the level's <see cref="AutoplayRoute"/>: the steps the
/// autoplay bot follows to win the level, each naming a point or an object of the file.
/// </summary>
internal static class LevelRoute
{
    public const string Kinds = "walk, lookAt, waitOpen, stand, wait, fireAt, clear, jump, type";

    /// <summary>Places the route under <paramref name="root"/>; an empty route when the file has none.</summary>
    public static AutoplayRoute Read(LevelNode? section, LevelContext ctx, SceneObject root)
    {
        var route = new SceneObject("Autoplay route", root.Transform).AddComponent<AutoplayRoute>();
        if (section is not { } list) return route;
        ctx.Problems.Try(() =>
        {
            foreach (var item in list.List()) ctx.Problems.Try(() => route.Add(Step(item, ctx)));
        });
        return route;
    }

    static RouteStep Step(LevelNode item, LevelContext ctx)
    {
        var (kind, body) = item.Single();
        return kind switch
        {
            "walk" => Walk(body),
            "lookAt" => new LookAt(body.Vector3()),
            "wait" => new Wait(Seconds(body)),
            "waitOpen" => new WaitUntilOpen(Door(body, ctx)),
            "stand" => Stand(body, ctx),
            "fireAt" => new HoldFireAt(ctx.Resolve(body)),
            "clear" => Clear(body, ctx),
            "type" => Code(body),
            "jump" when body.IsEmpty => new Jump(),
            "jump" => throw body.Error("jump takes no value"),
            _ => throw item.Error($"unknown route step \"{kind}\" (known: {Kinds})"),
        };
    }

    /// <summary><c>walk: [x, y, z]</c>, or <c>walk: { to: [x, y, z], radius: r }</c> for how close counts as there.</summary>
    static WalkTo Walk(LevelNode body)
    {
        if (!body.IsMap) return new WalkTo(body.Vector3());
        var m = body.Map();
        var to = m.Need("to").Vector3();
        float radius = 0.75f;
        if (m.Get("radius") is { } r)
        {
            radius = r.Float(float.MinValue, float.MaxValue);
            if (radius <= 0f || radius > 100f) throw r.Error("radius must be above 0 and at most 100");
        }
        m.Finish();
        return new WalkTo(to, radius);
    }

    /// <summary><c>type: "472"</c>: the digits to tap on the keypad that is shown.</summary>
    static TypeKeypadCode Code(LevelNode body)
    {
        string code = body.Text();
        if (code.Length == 0 || !code.All(char.IsAsciiDigit)) throw body.Error($"type needs a code of digits, not \"{code}\"");
        return new TypeKeypadCode(code);
    }

    static float Seconds(LevelNode body)
    {
        float s = body.Float(float.MinValue, float.MaxValue);
        if (s < 0 || s > 3600f) throw body.Error("wait must be from 0 to 3600 seconds");
        return s;
    }

    static SceneObject Door(LevelNode body, LevelContext ctx)
    {
        var door = ctx.Resolve(body);
        if (door.GetComponent<Game.Levels.Doors>() == null && door.GetComponent<Game.Levels.Map2Doors>() == null)
            throw body.Error($"waitOpen needs a door, and \"{body.Text()}\" has no Doors or Map2Doors");
        return door;
    }

    static StandIn Stand(LevelNode body, LevelContext ctx)
    {
        var volume = ctx.Resolve(body);
        if (volume.GetComponent<Collider>() is not { IsTrigger: true }) throw body.Error($"stand needs a trigger volume, and \"{body.Text()}\" has none");
        return new StandIn(volume);
    }

    /// <summary><c>clear: [id, ...]</c>: hunt these aliens and eggs down until every one is gone.</summary>
    static ClearAliens Clear(LevelNode body, LevelContext ctx)
    {
        // "clear: all" hunts every alien alive in the level, hatchlings included.
        if (!body.IsMap && !body.IsList && body.Text() == "all") return new ClearAliens { everyAlien = true };
        var items = body.List();
        if (items.Count == 0) throw body.Error("clear needs the ids of the aliens to hunt");
        var aliens = new SceneObject?[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var o = ctx.Resolve(items[i]);
            if (o.GetComponent<Game.Aliens.Alien>() == null) throw items[i].Error($"\"{items[i].Text()}\" is not an alien or an egg");
            aliens[i] = o;
        }
        return new ClearAliens(aliens);
    }
}
