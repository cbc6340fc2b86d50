using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A computer of the second level: once the link is up, the first computer the player reaches
/// establishes communication and wins the mission; every other computer then stays silent. Each says
/// where the mission goes next: a key whose door is still shut, that door, the link plug, the nearest
/// computer.
/// </summary>
public class Map2Computer : Behaviour, IMissionGoals
{
    public const string LinkMissingMessage = "Link Is Missing";
    public const string CommunicationMessage = "Communication Established";
    public const float LinkMissingSeconds = 2f;
    public const float CommunicationSeconds = 1.5f;
    public const float MissionCompleteDelay = 2f;

    public SoundSource? LinkMissing;
    public SoundSource? CommunicationEstablished;

    /// <summary>The plug that must be activated first.</summary>
    public Map2Plug? map2Plug;

    /// <summary>The mission has been completed at one of the level's computers.</summary>
    public bool missionComplete;

    [NonSerialized] Map2Key[]? _keys;
    [NonSerialized] Map2Computer[]? _computers;

    public bool TryGetGoal(out MissionGoal goal)
    {
        goal = default;
        if (missionComplete) return false;
        _keys ??= SceneObject.FindObjectsOfType<Map2Key>(includeInactive: true).ToArray();
        _computers ??= SceneObject.FindObjectsOfType<Map2Computer>(includeInactive: true).ToArray();
        // A key lies until it is taken (its object is hidden then); its door waits until it opens.
        foreach (var key in _keys)
        {
            var trigger = key.IsAlive() ? key.doorTrigger : null;
            if (!trigger.IsAlive() || !trigger!.Map2Doors.IsAlive() || trigger.Map2Doors!.IsOpened) continue;
            goal = !trigger.HasKey && key.SceneObject.ActiveInHierarchy ? MissionGoal.At(key.SceneObject) : MissionGoal.At(trigger.SceneObject, trigger.Map2Doors.SceneObject);
            return true;
        }
        if (map2Plug.IsAlive() && !map2Plug!.IsOpened)
        {
            goal = MissionGoal.At(map2Plug.SceneObject);
            return true;
        }
        var body = Player.RigidbodyFirstPersonController.Instance;
        var from = body.IsAlive() ? body!.Transform.Position : Transform.Position;
        Map2Computer nearest = this;
        foreach (var c in _computers)
            if (c.IsAlive() && c.SceneObject.ActiveInHierarchy
                && System.Numerics.Vector3.DistanceSquared(c.Transform.Position, from) < System.Numerics.Vector3.DistanceSquared(nearest.Transform.Position, from))
                nearest = c;
        goal = MissionGoal.At(nearest.SceneObject);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (!map2Plug.IsAlive() || !map2Plug.IsOpened)
        {
            if (LinkMissing.IsAlive()) LinkMissing.Play();
            InfoLine.Show(LinkMissingMessage, LinkMissingSeconds);
            return;
        }
        if (missionComplete) return;
        foreach (var computer in SceneObject.FindObjectsOfType<Map2Computer>(includeInactive: true)) computer.missionComplete = true;
        if (CommunicationEstablished.IsAlive()) CommunicationEstablished.Play();
        InfoLine.Show(CommunicationMessage, CommunicationSeconds);
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);
}
