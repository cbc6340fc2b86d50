/*
 * Loads two registered scenes on a headless host, one that sets its own atmosphere and one that
 * sets nothing, and compares RenderSettings with the expected values after a number of frames. A
 * background load can be held ready with AllowSceneActivation, which lets a test look at a
 * prepared scene while another is still shown. The last two tests read the log line that reports
 * how long a scene took to appear.
 */
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Rendering;

/// <summary>
/// Ambient light, fog and sky belong to a scene: a builder writes them into the scene it builds, they
/// take effect when that scene becomes active (never while the previous one is still on screen), and a
/// scene that says nothing gets the defaults rather than what the last scene had.
/// </summary>
public sealed class SceneAtmosphereTests : IDisposable
{
    /// <summary>
    /// These must differ from the defaults, or the tests could not tell the cave's look from that
    /// of a scene that sets nothing.
    /// </summary>
    static readonly Color CaveFog = new(0.1f, 0.3f, 0.2f);
    static readonly Color CaveAmbient = new(0.4f, 0.1f, 0.1f);
    static readonly Color CaveZenith = new(0.9f, 0.2f, 0.1f);

    readonly HeadlessHost _host = HeadlessHost.ForTests();
    /// <summary>
    /// A new atmosphere supplies the expected defaults, so the tests hold no numbers of their own
    /// that would need changing with them.
    /// </summary>
    readonly SceneAtmosphere _defaults = new();

    public SceneAtmosphereTests()
    {
        SceneManager.Register("Cave", () =>
        {
            new SceneObject("CaveRoot");
            // While a builder runs, the scene being built is reached through SceneInPreparation.
            // Writing to the active scene instead would change the picture still on screen.
            var a = SceneManager.SceneInPreparation!.Atmosphere;
            a.Ambient = CaveAmbient;
            a.Fog = true;
            a.FogColor = CaveFog;
            a.FogStart = 3;
            a.FogEnd = 12;
            a.SkyZenith = CaveZenith;
        });
        SceneManager.Register("Plain", () => new SceneObject("PlainRoot"));
    }

    public void Dispose() => _host.Dispose();

    void AssertDefaults()
    {
        Assert.Equal(_defaults.Ambient, RenderSettings.AmbientColor);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(_defaults.FogColor, RenderSettings.FogColor);
        Assert.Equal(_defaults.FogStart, RenderSettings.FogStart);
        Assert.Equal(_defaults.FogEnd, RenderSettings.FogEnd);
        Assert.Equal(_defaults.SkyZenith, RenderSettings.SkyZenith);
        Assert.Equal(_defaults.SkyHorizon, RenderSettings.SkyHorizon);
        Assert.Equal(_defaults.SkyGround, RenderSettings.SkyGround);
    }

    /// <summary>
    /// Compares just the values the builder sets. The horizon and ground colours are left out
    /// because the cave does not touch them.
    /// </summary>
    void AssertCave()
    {
        Assert.Equal(CaveAmbient, RenderSettings.AmbientColor);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(CaveFog, RenderSettings.FogColor);
        Assert.Equal(3f, RenderSettings.FogStart);
        Assert.Equal(12f, RenderSettings.FogEnd);
        Assert.Equal(CaveZenith, RenderSettings.SkyZenith);
    }

    [Fact]
    public void A_scene_being_prepared_in_the_background_leaves_the_picture_alone_until_it_is_active()
    {
        SceneManager.LoadScene("Plain");
        _host.Frame();
        var op = SceneManager.LoadSceneAsync("Cave")!;
        // Set before the first frame runs, so the load has no chance to activate the scene on its
        // own.
        op.AllowSceneActivation = false;
        _host.Frames(10);
        // A load held back stops at 0.9 however many frames pass. The rest belongs to the
        // activation.
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(CaveFog, op.Prepared!.Atmosphere.FogColor); // built, with its fog written into it
        AssertDefaults();

        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.Equal("Cave", SceneManager.ActiveSceneName);
        AssertCave();
        Assert.Equal(CaveFog, SceneManager.ActiveScene!.Atmosphere.FogColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_says_nothing_gets_the_defaults_not_the_last_scenes_fog(bool background)
    {
        SceneManager.LoadScene("Cave");
        _host.Frame();
        AssertCave();

        if (background) SceneManager.LoadSceneAsync("Plain");
        else SceneManager.LoadScene("Plain");
        // A direct load is done after one frame, while the background load spreads its preparation
        // over several and gets six.
        _host.Frames(background ? 6 : 1);
        Assert.Equal("Plain", SceneManager.ActiveSceneName);
        AssertDefaults();

        SceneManager.LoadScene("Cave");
        _host.Frame();
        AssertCave(); // a fresh build of the scene describes it again
    }

    [Fact]
    public void Changing_the_live_scenes_atmosphere_shows_at_once_and_another_scenes_waits()
    {
        SceneManager.LoadScene("Plain");
        _host.Frame();
        // No frame runs between this write and the check, so a change to the active scene must
        // reach RenderSettings directly.
        SceneManager.ActiveScene!.Atmosphere.FogEnd = 44;
        Assert.Equal(44f, RenderSettings.FogEnd);

        var op = SceneManager.LoadSceneAsync("Cave")!;
        op.AllowSceneActivation = false;
        _host.Frames(6);
        // Written after the build, over the 12 the builder set. It must stay hidden now and still
        // be there at activation, where 99 is expected.
        op.Prepared!.Atmosphere.FogEnd = 99;
        new SceneAtmosphere { FogEnd = 77, Fog = true }.FogStart = 1; // belongs to no scene
        Assert.Equal(44f, RenderSettings.FogEnd);
        Assert.False(RenderSettings.Fog);

        op.AllowSceneActivation = true;
        _host.Frame();
        Assert.Equal(99f, RenderSettings.FogEnd);
    }

    [Fact]
    public void Each_activation_logs_how_long_the_scene_took_to_its_first_frame()
    {
        using var log = Log.Capture();
        SceneManager.LoadScene("Cave");
        // The line includes the time of the first frame, so it cannot be written when the load is
        // asked for. The frames run here give it time to appear before the next load.
        _host.Frames(3);
        SceneManager.LoadScene("Plain");
        _host.Frames(3);
        var ready = log.Lines.Where(l => l.Contains(" ready in ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, ready.Length);
        // The closing bracket comes right after the cpu time and the pattern ends there, so a
        // direct load may not mention any waiting.
        const string parts = @" \(build [0-9]+\.[0-9]{3} s, activate [0-9]+\.[0-9]{3} s, first frame [0-9]+\.[0-9]{3} s; cpu [0-9]+\.[0-9]{2} s\)$";
        Assert.Matches("^Scene \"Cave\" ready in [0-9]+\\.[0-9]{2} s" + parts, ready[0]);
        Assert.Matches("^Scene \"Plain\" ready in [0-9]+\\.[0-9]{2} s" + parts, ready[1]);
    }

    [Fact]
    public void A_background_load_held_back_says_how_long_it_waited_and_leaves_that_out()
    {
        using var log = Log.Capture();
        var op = SceneManager.LoadSceneAsync("Cave")!;
        op.AllowSceneActivation = false;
        // Enough frames to finish the preparation and a few more, so the scene is already waiting
        // when the sleep begins.
        _host.Frames(SceneManager.BackgroundPrepareFrames + 3);
        // The waiting is measured in real time, which frames alone would hardly use up, so the
        // thread really sleeps for 30 ms.
        Thread.Sleep(30);
        _host.Frame();
        // While the scene is held back it has shown no first frame, so there is nothing to report
        // yet.
        Assert.DoesNotContain(log.Lines, l => l.Contains(" ready in ", StringComparison.Ordinal));
        op.AllowSceneActivation = true;
        _host.Frames(2);
        var ready = Assert.Single(log.Lines, l => l.Contains(" ready in ", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(ready, @"^Scene ""Cave"" ready in (?<total>[0-9.]+) s \(build [0-9.]+ s, activate [0-9.]+ s, first frame [0-9.]+ s; cpu [0-9.]+ s; waited (?<waited>[0-9.]+) s, not counted\)$");
        Assert.True(m.Success, ready);
        // The log writes a point as the decimal mark, so the number is read with the invariant
        // culture and not the machine's own.
        double waited = double.Parse(m.Groups["waited"].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The sleep gives only a lower bound, because the frames run while the scene was held add
        // to the wait.
        Assert.True(waited >= 0.03, $"the time held back ({waited} s) should be at least the 30 ms it was held: {ready}");
    }
}
