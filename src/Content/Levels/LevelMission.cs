using Nestbreaker.Content.Audio;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// A level file's <c>mission</c>: one of the ready missions that need no script of their own, with its
/// mission panel written in the file.
/// <code>
/// mission:
///   goal: eliminate          # every alien dead, eggs and hatchlings included
///   goal: reach              # or: walk into the trigger volume named by exit
///   exit: exit-door
///   title: OUTPOST 7         # the mission panel's title, text and task row (with its tick)
///   text: Clear the outpost.
///   task: Eliminate every alien
///   sound: unlock            # played when the goal is met (optional)
/// </code>
/// </summary>
internal static class LevelMission
{
    public const string Goals = "eliminate, reach";

    public static void Read(LevelNode node, SceneObject objects, LevelContext ctx)
    {
        var m = node.Map();
        var goalNode = m.Need("goal");
        string goal = goalNode.Text();
        if (goal is not ("eliminate" or "reach")) throw goalNode.Error($"unknown goal \"{goal}\" (known: {Goals})");
        var exit = m.Get("exit");
        if (goal == "reach" && exit == null) throw m.Self.Error("a mission to reach the exit needs an \"exit\": the id of a trigger volume");
        if (goal == "eliminate" && exit != null) throw exit.Value.Error("\"exit\" belongs to the goal reach, and this one is eliminate");
        string title = m.Text("title", "MISSION");
        string text = m.Get("text") is { } t ? t.Text(LevelLimits.LongText) : "";
        string task = m.Text("task", goal == "reach" ? "Reach the exit" : "Eliminate every alien");
        string close = m.Text("close", "CLOSE");
        string? clip = null;
        if (m.Get("sound") is { } soundNode)
        {
            clip = soundNode.Text();
            if (!LevelSounds.Exists(clip)) throw soundNode.Error($"unknown sound \"{clip}\" (known: {string.Join(", ", LevelSounds.Names)})");
        }
        m.Finish();

        var o = new SceneObject("Mission", objects.Transform);
        var panel = new SceneObject("Mission panel", o.Transform);
        LevelPanel.Build(panel, title, text, close, [task]);
        var tick = panel.Transform.Find("canvas")!.Find("tick-1")!.SceneObject;
        SoundSource? sound = null;
        if (clip != null)
        {
            sound = o.AddComponent<SoundSource>();
            sound.Clip = LevelSounds.Get(clip);
            sound.PlayOnAwake = false;
            sound.SpatialBlend = 0f;
        }
        if (goal == "eliminate")
        {
            var mission = o.AddComponent<EliminateAliensMission>();
            mission.missionPanel = panel;
            mission.taskCompleted = tick;
            mission.completeSound = sound;
            return;
        }
        var exitNode = exit!.Value;
        ctx.Later(() =>
        {
            var volume = ctx.Resolve(exitNode);
            if (volume.GetComponent<Collider>() is not { IsTrigger: true })
                throw exitNode.Error($"the exit must be a trigger volume, and \"{exitNode.Text()}\" has none (give it trigger: [x, y, z])");
            var mission = volume.AddComponent<ReachExitMission>();
            mission.missionPanel = panel;
            mission.taskCompleted = tick;
            mission.completeSound = sound;
        });
    }
}
