using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>Reads the route section of a level file: the steps autoplay follows to win the level.</summary>
internal static class LevelRoute
{
    public const string Kinds = "walk, lookAt, waitOpen, stand, wait, fireAt";

    public static List<LevelRouteStep> Read(LevelNode section, LevelContext ctx)
    {
        var steps = new List<LevelRouteStep>();
        foreach (var item in section.List())
        {
            var (kind, body) = item.Single();
            int line = (int)item.Node.Start.Line;
            switch (kind)
            {
                case "walk": steps.Add(new LevelRouteStep(LevelRouteKind.Walk, body.Vector3(), null, 0f, line)); break;
                case "lookAt": steps.Add(new LevelRouteStep(LevelRouteKind.LookAt, body.Vector3(), null, 0f, line)); break;
                case "wait":
                    float s = body.Float();
                    if (s < 0) throw body.Error("wait must be 0 seconds or more");
                    steps.Add(new LevelRouteStep(LevelRouteKind.Wait, default, null, s, line));
                    break;
                case "waitOpen" or "stand" or "fireAt":
                {
                    var k = kind switch { "waitOpen" => LevelRouteKind.WaitOpen, "stand" => LevelRouteKind.Stand, _ => LevelRouteKind.FireAt };
                    var target = ctx.Resolve(body);
                    if (k == LevelRouteKind.WaitOpen && target.GetComponent<Game.Levels.Doors>() == null)
                        throw body.Error($"waitOpen needs a door, and \"{body.Text()}\" has no Doors");
                    if (k == LevelRouteKind.Stand && target.GetComponent<Collider>() is not { IsTrigger: true })
                        throw body.Error($"stand needs a trigger volume, and \"{body.Text()}\" has none");
                    steps.Add(new LevelRouteStep(k, target.Transform.Position, target, 0f, line));
                    break;
                }
                default: throw item.Error($"unknown route step \"{kind}\" (known: {Kinds})");
            }
        }
        return steps;
    }
}
