/*
 * Checks GamePause as a set of holders: the game is paused while at least one of them holds, and a
 * release ends only the hold of the holder it names. Scene objects, behaviours and plain strings
 * all serve as holders, and HoldWhile ties a hold to a condition. Holds and releases are checked
 * at once, without a frame between, while the tests of destruction and scene changes run a frame
 * before they look.
 */
namespace Nestbreaker.Engine.Tests.Loop;

/// <summary>The pause's holders: each holds and releases its own hold, and a destroyed one lets go.</summary>
public sealed class GamePauseTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.1);

    public void Dispose() => _host.Dispose();

    sealed class Panel : Behaviour;

    [Theory]
    [InlineData("shop", "advert")]
    [InlineData("advert", "shop")]
    public void Two_holders_keep_the_game_paused_until_both_have_released_in_either_order(string first, string second)
    {
        // One holder is a scene object and the other a plain string, so a hold does not depend on
        // the holder being part of a scene.
        var holders = new Dictionary<string, object> { ["shop"] = new SceneObject("Shop"), ["advert"] = "advert token" };
        Assert.False(GamePause.IsPaused);

        GamePause.Hold(holders["shop"]);
        GamePause.Hold(holders["advert"]);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(2, GamePause.HolderCount);

        GamePause.Release(holders[first]);
        Assert.True(GamePause.IsPaused, $"{second} still holds");
        Assert.False(GamePause.IsHeldBy(holders[first]));
        Assert.True(GamePause.IsHeldBy(holders[second]));

        GamePause.Release(holders[second]);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(0, GamePause.HolderCount);
    }

    [Fact]
    public void A_holder_is_one_hold_however_often_it_holds_and_a_release_of_what_is_not_held_changes_nothing()
    {
        var panel = new SceneObject("Panel");
        GamePause.Hold(panel);
        // The second hold adds nothing to the count, so the single release further down is enough
        // to resume.
        GamePause.Hold(panel);
        Assert.Equal(1, GamePause.HolderCount);
        GamePause.Release(new SceneObject("Other"));
        Assert.True(GamePause.IsPaused);
        GamePause.Release(panel);
        Assert.False(GamePause.IsPaused);
        // Releasing again must leave the state as it is, not push a count below zero.
        GamePause.Release(panel);
        Assert.False(GamePause.IsPaused);
    }

    /// <summary>
    /// The first three cases destroy the holder itself or the object it sits on; "parent" destroys
    /// the object above, so the hold must end for a holder that goes down with its parent.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("condition")]
    [InlineData("parent")]
    public void A_destroyed_holder_never_leaves_the_game_paused(string kind)
    {
        var parent = new SceneObject("Interface");
        var o = new SceneObject("Holder", parent.Transform);
        var panel = o.AddComponent<Panel>();
        var other = new SceneObject("Still open");
        switch (kind)
        {
            case "object": GamePause.Hold(o); break;
            // The condition stays true for good, so only the destruction of the panel can end this
            // hold.
            case "condition": GamePause.HoldWhile(panel, () => true); break;
            default: GamePause.Hold(panel); break;
        }
        // A second holder that lives on shows that exactly one hold is dropped, from 2 to 1, and
        // not the whole set.
        GamePause.Hold(other);
        _host.Frame();
        Assert.Equal(2, GamePause.HolderCount);

        if (kind == "component") SceneObject.Destroy(panel);
        else SceneObject.Destroy(kind == "parent" ? parent : o);
        _host.Frame();
        Assert.Equal(1, GamePause.HolderCount);
        Assert.True(GamePause.IsPaused, "the other holder still holds");
        GamePause.Release(other);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void A_scene_change_drops_the_holds_of_the_scene_it_leaves()
    {
        // Nothing releases this hold by hand; it can only end because its holder belongs to the
        // scene being left.
        SceneManager.Register("Level", () => GamePause.Hold(new SceneObject("Settings panel")));
        SceneManager.Register("Menu", () => new SceneObject("Menu"));
        SceneManager.LoadScene("Level");
        _host.Frame();
        Assert.True(GamePause.IsPaused);
        SceneManager.LoadScene("Menu");
        _host.Frame();
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void A_conditional_holder_holds_exactly_while_its_condition_is_true_and_replaces_an_outright_hold()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        bool open = false;
        GamePause.Hold(panel);
        // With the condition false the game must resume at once; had the outright hold stayed
        // beside the conditional one, it would still be paused.
        GamePause.HoldWhile(panel, () => open);
        Assert.False(GamePause.IsPaused);
        Assert.False(GamePause.IsHeldBy(panel));
        // No frame runs after the change, so the condition has to be evaluated when the pause is
        // asked about.
        open = true;
        Assert.True(GamePause.IsPaused);
        Assert.True(GamePause.IsHeldBy(panel));
        // The condition is still true here, so the release must remove it and not just wait for it
        // to turn false.
        GamePause.Release(panel);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void A_condition_that_throws_is_dropped_with_one_line_and_does_not_freeze_the_game()
    {
        using var log = Log.Capture();
        var panel = new SceneObject("Broken panel").AddComponent<Panel>();
        GamePause.HoldWhile(panel, () => throw new InvalidOperationException("no panel"));
        Assert.False(GamePause.IsPaused);
        // Asked a second time so that a condition kept after throwing would log a second line and
        // fail the count below.
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1, log.Count("The pause held by Panel on 'Broken panel' was dropped"));
        Assert.Equal(0, GamePause.HolderCount);
    }

    [Fact]
    public void The_engine_s_reset_forgets_every_hold()
    {
        // A string is never destroyed and belongs to no scene, so only the reset can end this
        // hold.
        GamePause.Hold("focus lost");
        _host.Dispose();
        using var next = HeadlessHost.ForTests();
        Assert.False(GamePause.IsPaused);
    }
}
