/*
 * Checks the interface sounds on silent clips by asking which SoundSource is playing. Source makes
 * a clip and its player, and Registry puts a SoundManager in the scene with the given entries. The
 * static PlaySound and StopSound calls work through the live registry, so a test builds one and
 * steps a frame before using them. The last test needs no registry: it follows a UISound across a
 * scene change.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The interface sounds: the registry that survives scene changes, the click on buttons, and the one-shot sound object.</summary>
public sealed class InterfaceSoundTests : IDisposable
{
    readonly HeadlessHost _host;

    public InterfaceSoundTests()
    {
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static SoundSource Source(SceneObject parent, string name, float seconds = 0.1f)
    {
        var s = new SceneObject(name, parent.Transform).AddComponent<SoundSource>();
        // The length in samples is rate times seconds: 0.1 s at 22050 gives 2205 zero samples.
        s.Clip = new SoundClip(new float[(int)(22050 * seconds)], 22050, 1, name);
        // With automatic play off, a source found playing was started by the code under test.
        s.PlayOnAwake = false;
        return s;
    }

    static SoundManager Registry(string name, params SoundManager.SoundItem?[] items)
    {
        var o = new SceneObject(name);
        var m = o.AddComponent<SoundManager>();
        m.sounds = items;
        return m;
    }

    [Fact]
    public void A_registry_in_a_newly_loaded_scene_replaces_the_old_one_which_survived_until_then()
    {
        SceneManager.Register("First", () => Registry("Registry A"));
        SceneManager.Register("Second", () => Registry("Registry B"));
        SceneManager.Register("Empty", () => new SceneObject("Nothing"));
        SceneManager.LoadScene("First");
        _host.Frames(2);
        var a = SoundManager.Instance!;
        Assert.Equal("Registry A", a.SceneObject.Name);

        SceneManager.LoadScene("Empty");
        _host.Frames(2);
        // The same object is still alive two frames after its own scene was replaced, so a scene
        // without a registry keeps the earlier sounds available.
        Assert.True(a.IsAlive()); // survives a scene without a registry

        SceneManager.LoadScene("Second");
        _host.Frames(2);
        // The older registry gives way to the newer one, so Instance must be read again after a
        // load; a reference kept from before is dead here.
        Assert.False(a.IsAlive());
        Assert.Equal("Registry B", SoundManager.Instance!.SceneObject.Name);
        Assert.True(SoundManager.Instance.IsAlive());
    }

    [Fact]
    public void Only_the_first_matching_entry_plays_missing_entries_are_skipped_and_stop_stops_what_played()
    {
        var holder = new SceneObject("Sounds");
        var first = Source(holder, "first");
        var second = Source(holder, "second");
        // The null entry stands first on purpose: the search must step over it to reach the two
        // Click entries behind it.
        var registry = Registry("Registry", null,
            new SoundManager.SoundItem { soundType = SoundManager.SoundType.Click, sounds = [first] },
            new SoundManager.SoundItem { soundType = SoundManager.SoundType.Click, sounds = [second] });
        _host.Frame();
        SoundManager.StopSound(SoundManager.SoundType.Click); // nothing played yet: nothing happens

        // Five plays in a row make it unlikely that a random choice between the two Click entries
        // would pass as always taking the first.
        for (int i = 0; i < 5; i++) SoundManager.PlaySound(SoundManager.SoundType.Click);
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        SoundManager.StopSound(SoundManager.SoundType.Click);
        Assert.False(first.IsPlaying);
        // Index 1 is the first Click entry, after the null one. Its _activeSound still points to
        // the source after the stop, so a set value does not mean that something is playing.
        Assert.Same(first, registry.sounds[1]!._activeSound);
    }

    [Fact]
    public void Each_play_picks_one_of_the_variants_and_every_variant_comes_up()
    {
        // A fixed seed makes the random picks repeat from run to run, so the 60 plays below reach
        // all three variants each time or not at all.
        Seeds.Begin(3);
        var holder = new SceneObject("Sounds");
        var variants = new[] { Source(holder, "a"), Source(holder, "b"), Source(holder, "c") };
        var item = new SoundManager.SoundItem { soundType = SoundManager.SoundType.Click, sounds = variants };
        Registry("Registry", item);
        _host.Frame();
        var seen = new HashSet<SoundSource>();
        for (int i = 0; i < 60; i++)
        {
            SoundManager.PlaySound(SoundManager.SoundType.Click);
            var active = item._activeSound!;
            Assert.True(active.IsPlaying);
            Assert.Contains(active, variants);
            seen.Add(active);
            // All variants are silenced after each turn; otherwise a source left over from an
            // earlier turn could satisfy the IsPlaying check.
            foreach (var v in variants) v.Stop();
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_button_clicks_through_the_live_registry_and_is_silent_once_the_registry_is_gone()
    {
        var holder = new SceneObject("Sounds");
        var click = Source(holder, "click");
        var registry = Registry("Registry", new SoundManager.SoundItem { soundType = SoundManager.SoundType.Click, sounds = [click] });
        var buttonObject = new SceneObject("Button");
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<PlaySoundOnClick>();
        _host.Frame();

        button.Press();
        Assert.True(click.IsPlaying);
        // The clip lasts 0.1 s and only one frame passes before the next check, so without this
        // stop the first click would still be sounding and the silence check would fail.
        click.Stop();

        SceneObject.Destroy(registry.SceneObject);
        _host.Frame();
        // The press must also get through without an exception when there is no registry to play
        // from.
        button.Press();
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void A_one_shot_sound_started_before_a_scene_change_plays_on_and_goes_0_3_s_after_its_clip()
    {
        SceneManager.Register("Menu", () => new SceneObject("Menu"));
        SceneManager.Register("Level", () => new SceneObject("Level"));
        SceneManager.LoadScene("Menu");
        _host.Frame();
        // The canvas is made after the menu has loaded, so it belongs to that scene and goes with
        // it, while the shot that starts out as its child has to outlive it.
        var canvas = new SceneObject("Canvas");
        var shot = new SceneObject("Shot", canvas.Transform);
        var source = shot.AddComponent<SoundSource>();
        // 22050 samples at 22050 per second make one second, so the object is due to go 1.3 s
        // after Play.
        source.Clip = new SoundClip(new float[22050], 22050, 1, "one second");
        source.PlayOnAwake = false;
        var sound = shot.AddComponent<UISound>();
        _host.Frame();

        sound.Play();
        SceneManager.LoadScene("Level");
        _host.Frames(2);
        Assert.False(canvas.IsAlive()); // the widget's scene went, the sound did not
        Assert.True(shot.IsAlive());
        Assert.True(source.IsPlaying);

        // Two frames and 1.2 s come to about 1.23 s, just short of 1.3; the further 0.15 s leads
        // to about 1.38 s, just past it.
        _host.Seconds(1.2);
        Assert.True(shot.IsAlive());
        _host.Seconds(0.15);
        Assert.False(shot.IsAlive());
    }
}
