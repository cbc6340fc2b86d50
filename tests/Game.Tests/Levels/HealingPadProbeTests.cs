using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// A new prop written the plain way, with no pause code of its own, placed in the Station built from its
/// level file: it holds while the game is paused (the mission briefing, the settings panel) and goes on
/// when the game does.
/// </summary>
public sealed class HealingPadProbeTests : IDisposable
{
    readonly HeadlessHost _host;

    public HealingPadProbeTests()
    {
        StaticSlots.ResetAll();
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticSlots.ResetAll();
    }

    /// <summary>Heals the player standing on it, a few points a second, up to full health.</summary>
    sealed class HealingPad : Behaviour
    {
        public float pointsPerSecond = 10f;
        [NonSerialized] PlayerController? _standing;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag(Tags.Player)) _standing = PlayerController.Instance;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag(Tags.Player)) _standing = null;
        }

        protected override void Update()
        {
            if (_standing.IsAlive()) _standing.health = MathF.Min(100f, _standing.health + pointsPerSecond * Time.DeltaTime);
        }
    }

    void Seconds(float s) => _host.Frames((int)MathF.Round(s / 0.02f));

    void TapKey(Key key)
    {
        _host.Input.TapKey(key);
        _host.Frame();
    }

    [Fact]
    public void A_healing_pad_heals_over_time_and_holds_while_the_briefing_or_the_settings_panel_is_open()
    {
        SceneManager.LoadScene("Station");
        _host.Frames(2);
        var player = PlayerController.Instance!;
        var body = RigidbodyFirstPersonController.Instance!;
        player.health = 40f;
        var pad = new SceneObject("Healing pad");
        pad.Transform.Position = body.Transform.Position;
        var volume = pad.AddComponent<BoxCollider>();
        volume.Size = new System.Numerics.Vector3(3f, 3f, 3f);
        volume.IsTrigger = true;
        pad.AddComponent<HealingPad>();

        // The mission briefing comes up half a second in and holds the level until it is closed.
        Seconds(1f);
        var briefing = Assert.Single(SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true));
        Assert.True(briefing.panel!.ActiveSelf);
        Assert.True(GamePause.IsPaused);
        float underBriefing = player.health;
        Assert.InRange(underBriefing, 44f, 46f); // about half a second of healing before it came up
        Seconds(2f);
        Assert.Equal(underBriefing, player.health);

        TapKey(Key.Enter); // its close control
        Assert.False(GamePause.IsPaused);
        Seconds(1f);
        Assert.InRange(player.health, underBriefing + 9.5f, underBriefing + 10.5f);

        TapKey(Key.Escape);
        var settings = PanelSettings.Instance!;
        Assert.True(settings.panelSettings!.ActiveSelf);
        Assert.True(settings.GamePaused);
        float underSettings = player.health;
        Seconds(3f);
        Assert.Equal(underSettings, player.health);

        TapKey(Key.Escape);
        Assert.False(settings.panelSettings.ActiveSelf);
        Seconds(1f);
        Assert.InRange(player.health, underSettings + 9.5f, underSettings + 10.5f);
    }
}
