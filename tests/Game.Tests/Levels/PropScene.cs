using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// A small level for the prop and mission tests, one physics step a frame (0.02 s) unless told otherwise: a floor, the
/// player's body (a kinematic capsule tagged "Player" with the body controller), the player's state,
/// and the in-level interface with its message line and both panels.
/// </summary>
internal sealed class PropScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Body;
    public readonly RigidbodyFirstPersonController Controller;
    public readonly PlayerController Player;
    public readonly GameUIManager Ui;
    public readonly Text Line;

    public PropScene(Vector3 playerAt, bool dynamicBody = false, double frameSeconds = 0.02)
    {
        Host = HeadlessHost.ForTests(frameSeconds: frameSeconds);

        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        Body = new SceneObject("Body") { Tag = Tags.Player };
        Body.Transform.Position = playerAt;
        var rb = Body.AddComponent<RigidBody>();
        rb.IsKinematic = !dynamicBody;
        rb.Mass = 10f;
        rb.FreezeRotation = true;
        var capsule = Body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        Controller = Body.AddComponent<RigidbodyFirstPersonController>();

        var playerObject = new SceneObject("Player");
        Player = playerObject.AddComponent<PlayerController>();
        Player.damageAnimator = AlienScene.AddAnimator(new SceneObject("DamageOverlay"), "Idle", "Damage");

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = new SceneObject("GameUI", canvas.Transform);
        Ui = ui.AddComponent<GameUIManager>();
        Ui.panelMissionComplete = new SceneObject("Complete", ui.Transform);
        Ui.panelMissionComplete.SetActive(false);
        Ui.panelMissionFailed = new SceneObject("Failed", ui.Transform);
        Ui.panelMissionFailed.SetActive(false);
        var line = new SceneObject("Info", ui.Transform);
        line.AddComponent<RectTransform>();
        Line = line.AddComponent<Text>();
        Ui.interactionInfoText = Line;
        Ui.levelsRegister = new LevelsRegister
        {
            levels = [new LevelInfo { levelName = "Station", sceneName = "Station" }],
            defaultLevels = ["Station"],
        };
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    public void Step(int frames = 1) => Host.Frames(frames);

    /// <summary>Moves the body (kinematic: it arrives at the next physics step).</summary>
    public void MoveBody(Vector3 to) => Body.GetComponent<RigidBody>()!.MovePosition(to);

    public bool LineShown => Line.SceneObject.ActiveSelf;

    public static SoundSource Sound(string name, Transform? parent = null)
    {
        var s = new SceneObject(name, parent).AddComponent<SoundSource>();
        s.Clip = new SoundClip(new float[2205], 22050, 1, name); // 0.1 s
        s.PlayOnAwake = false;
        return s;
    }

    /// <summary>A box trigger volume of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public static SceneObject Volume(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A kinematic body that is not the player (an alien, a crate) to push through volumes.</summary>
    public static SceneObject Intruder(string tag, Vector3 at)
    {
        var o = new SceneObject("Intruder") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        return o;
    }

    /// <summary>A door with its animator ("Closed", "Open") and its sound on its own object.</summary>
    public static T Door<T>(Vector3 at, params SceneObject?[] aliens) where T : Game.Levels.Doors, new()
    {
        var o = new SceneObject("Door");
        o.Transform.Position = at;
        AlienScene.AddAnimator(o, "Closed", "Open");
        var s = o.AddComponent<SoundSource>();
        s.Clip = new SoundClip(new float[2205], 22050, 1, "door");
        s.PlayOnAwake = false;
        var door = o.AddComponent<T>();
        door.aliens = aliens;
        return door;
    }
}
