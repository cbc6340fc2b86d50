using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// A catalogue level built from its level file, headless on a fixed 60 Hz clock with a data folder of
/// its own, for the tests of what a player meets in it: its mission panel, its aliens, its outcome.
/// </summary>
internal sealed class RealLevel : IDisposable
{
    public readonly HeadlessHost Host;
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "level-" + Guid.NewGuid().ToString("N"));

    public RealLevel(string scene)
    {
        Host = HeadlessHost.ForTests(_dataDir);
        GameContent.RegisterScenes();
        SceneManager.LoadScene(scene);
        Host.Frames(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    public static PlayerController Player => PlayerController.Instance!;

    public static GameUIManager Ui => GameUIManager.Instance!;

    public void Seconds(double seconds) => Host.Seconds(seconds);

    /// <summary>The mission panel the level opens half a second in, found once it is up.</summary>
    public SceneObject MissionPanelShown()
    {
        Frames.Until(Host, () => OpenPanelButton() != null, maxFrames: 120);
        return OpenPanelButton()!.panel!;
    }

    static ClosePanelButton? OpenPanelButton() =>
        SceneObject.FindObjectsOfType<ClosePanelButton>().FirstOrDefault(c => c.panel.IsAlive() && c.panel!.ActiveSelf);

    /// <summary>Waits for the mission panel and closes it with its button, as a player does.</summary>
    public void CloseMissionPanel()
    {
        MissionPanelShown();
        OpenPanelButton()!.Button!.Press();
        Host.Frame();
        Assert.Null(OpenPanelButton());
    }

    /// <summary>Puts the player's body at <paramref name="at"/> (the place of its centre), at rest.</summary>
    public void PutPlayerAt(Vector3 at)
    {
        var body = RigidbodyFirstPersonController.Instance!;
        body.Transform.Position = at;
        body.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        Host.Frame();
    }

    /// <summary>A shot of the gun in hand for all the alien's health, resolved as the shooting controller resolves one.</summary>
    public static void Kill(Alien alien) =>
        alien.TakeHealth(alien.health + 1f, new RaycastHit { Point = alien.Transform.Position }, SceneObject.FindObjectOfType<ShootingController>()!);

    /// <summary>Kills every alien of the level, the hatchlings of its eggs too, a frame apart.</summary>
    public void KillEveryAlien()
    {
        for (int round = 0; round < 20; round++)
        {
            var alive = SceneObject.FindObjectsOfType<Alien>(includeInactive: true).Where(a => a.IsAlive()).ToList();
            if (alive.Count == 0) return;
            foreach (var alien in alive)
            {
                if (!alien.SceneObject.ActiveInHierarchy) alien.SceneObject.SetActive(true);
                else Kill(alien);
            }
            Host.Frames(2);
        }
        Assert.Fail("aliens were still alive after twenty rounds");
    }

    /// <summary>The text of the level's message line while it is shown, or null.</summary>
    public static string? MessageLine
    {
        get
        {
            var text = Ui.interactionInfoText;
            return text.IsAlive() && text!.SceneObject.ActiveInHierarchy ? text.TextValue : null;
        }
    }
}
