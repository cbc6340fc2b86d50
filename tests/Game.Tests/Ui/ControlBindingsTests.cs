/*
 * Exercises rebinding at three depths: the binding calls with their stored preferences, the
 * Station scene played with changed keys, and the controls page clicked through as a player would.
 * The bindings are static state shared by the tests and the game, so each test gets its own menu
 * fixture, whose Restart() stands for a new run of the game. Stored values only take effect once
 * DesktopSettings.ApplyAll() or ControlBindings.Load() reads them. The Station helpers build on
 * each other: OpenControls() enters the level through EnterStation() before it opens the page.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// Rebinding the keyboard-and-mouse actions: swapped or refused with a line saying which, reset,
/// stored and read back in the next run, in effect at once in the Station built from its level file
/// (walking, the hint line), and the controls page waiting for a key.
/// </summary>
public sealed class ControlBindingsTests : IDisposable
{
    readonly MenuFixture _f = new(analytics: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One rebinding with its expected result. OtherAfter holds both slots of Other after the call
    /// and is compared only when Other is given. Other can be the action being changed, as when its
    /// own two keys change places.
    /// </summary>
    public sealed record Case(string Name, ControlAction Action, int Slot, InputBinding Binding, ControlBindings.Outcome Outcome, string Line, ControlAction? Other, InputBinding[] OtherAfter)
    {
        /// <summary>
        /// Names the case in the test results instead of printing the whole record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A swap hands the displaced action whatever the changed slot held: MOVE FORWARD gives up W
    /// for A, so MOVE LEFT gets W. If the changed slot was empty there is nothing to hand over.
    /// THROW GRENADE can bear that, since the right mouse button remains when it loses G, but JUMP
    /// has only Space, so taking that is refused.
    /// </summary>
    public static TheoryData<Case> Cases() => new(
    [
        new("a free key", Controls.MoveForward, 0, Key.I, ControlBindings.Outcome.Bound, "MOVE FORWARD: I.", null, []),
        new("another action's key is swapped", Controls.MoveForward, 0, Key.A, ControlBindings.Outcome.Swapped, "A was MOVE LEFT's: MOVE LEFT now has W.", Controls.MoveLeft, [Key.W, Key.Left]),
        new("its own second key changes places", Controls.MoveForward, 0, Key.Up, ControlBindings.Outcome.Swapped, "MOVE FORWARD: Up, and W in its place.", Controls.MoveForward, [Key.Up, Key.W]),
        new("a key that leaves another with one", Controls.Fire, 1, Key.G, ControlBindings.Outcome.Swapped, "G was THROW GRENADE's: THROW GRENADE now has no key.", GameControls.ThrowGrenade, [InputBinding.None, InputBinding.Mouse(1)]),
        new("a mouse button", Controls.Jump, 1, InputBinding.Mouse(2), ControlBindings.Outcome.Bound, "JUMP: Mouse Middle.", null, []),
        new("the wheel", GameControls.NextWeapon, 0, InputBinding.WheelUp, ControlBindings.Outcome.Swapped, "Wheel Up was PREVIOUS WEAPON's: PREVIOUS WEAPON now has Wheel Down.", GameControls.PreviousWeapon, [InputBinding.WheelDown, InputBinding.None]),
        new("another action's only key is refused", Controls.Fire, 1, Key.Space, ControlBindings.Outcome.Refused, "Space is the only key of JUMP; FIRE stays on no key.", Controls.Jump, [Key.Space, InputBinding.None]),
        new("the menus' Enter is refused", Controls.Jump, 0, Key.Enter, ControlBindings.Outcome.Refused, "Enter is kept for the menus; JUMP stays on Space.", null, []),
        new("Backspace is refused", Controls.MoveBack, 0, Key.Backspace, ControlBindings.Outcome.Refused, "Backspace is kept for the menus; MOVE BACK stays on S.", null, []),
        new("the same key again", Controls.MoveForward, 0, Key.W, ControlBindings.Outcome.Unchanged, "MOVE FORWARD is already on W.", null, []),
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_bound_elsewhere_is_swapped_or_refused_with_a_line_saying_which(Case c)
    {
        // Read before the call, because a refusal is checked against the old binding.
        var before = c.Action[c.Slot];
        var outcome = ControlBindings.Rebind(c.Action, c.Slot, c.Binding, out string line);
        Assert.Equal(c.Outcome, outcome);
        Assert.Equal(c.Line, line);
        bool refused = outcome is ControlBindings.Outcome.Refused;
        // An unchanged result fits the second branch, as the binding asked for is the one already
        // there.
        Assert.Equal(refused ? before : c.Binding, c.Action[c.Slot]);
        if (c.Other != null) Assert.Equal(c.OtherAfter, new[] { c.Other[0], c.Other[1] });
        // No key is ever bound twice.
        var all = GameControls.All.SelectMany(a => new[] { a[0], a[1] }).Where(b => !b.IsNone).ToList();
        // Empty slots are left out of the list, since several actions have one and they would
        // count as duplicates.
        Assert.Equal(all.Count, all.Distinct().Count());
        // What changed is stored; what was refused is not.
        Assert.Equal(!refused && outcome != ControlBindings.Outcome.Unchanged, Prefs.HasKey(ControlBindings.PrefKey(c.Action, c.Slot)));
    }

    [Fact]
    public void Rebound_keys_are_stored_and_read_back_in_the_next_run_and_reset_puts_every_default_back()
    {
        ControlBindings.Rebind(Controls.MoveForward, 0, Key.I, out _);
        ControlBindings.Rebind(Controls.Jump, 1, InputBinding.Mouse(1), out _); // THROW GRENADE keeps G
        // The first slot is stored under the bare action name and the second with ".2" added. The
        // value gives the kind of input, a colon, then the key name or button number.
        Assert.Equal("key:I", Prefs.GetString("binding.MoveForward"));
        Assert.Equal("mouse:1", Prefs.GetString("binding.Jump.2"));

        _f.Restart();
        Assert.Equal(InputBinding.Of(Key.W), Controls.MoveForward[0]); // a new run starts from the defaults...
        DesktopSettings.ApplyAll();                                   // ...until the stored bindings are read
        Assert.Equal(InputBinding.Of(Key.I), Controls.MoveForward[0]);
        Assert.Equal(InputBinding.Mouse(1), Controls.Jump[1]);
        // The slot that lost its button has to come back empty as well. Falling back to its
        // default would put mouse button 1 on two actions.
        Assert.Equal(InputBinding.None, GameControls.ThrowGrenade[1]);

        ControlBindings.ResetAll();
        Assert.All(GameControls.All, a => Assert.True(a.IsDefault, a.Name));
        // A reset removes the stored values, including that of THROW GRENADE, which was only
        // changed by the swap. The restart below then shows that no old binding comes back.
        Assert.False(Prefs.HasKey("binding.MoveForward"));
        Assert.False(Prefs.HasKey("binding.ThrowGrenade.2"));
        _f.Restart();
        DesktopSettings.ApplyAll();
        Assert.All(GameControls.All, a => Assert.True(a.IsDefault, a.Name));
    }

    /// <summary>
    /// Among the values are a name that is no key, a bare number, a mouse button number that is not
    /// accepted, and Enter, which is kept for the menus.
    /// </summary>
    [Theory]
    [InlineData("binding.Jump", "key:Nope")]
    [InlineData("binding.Jump", "key:3")]
    [InlineData("binding.Jump", "mouse:9")]
    [InlineData("binding.Jump", "key:Enter")]
    [InlineData("binding.Jump", "")]
    public void A_stored_binding_that_cannot_be_used_keeps_the_default_with_a_log_line(string key, string stored)
    {
        Prefs.SetString(key, stored);
        using var log = Log.Capture();
        DesktopSettings.ApplyAll();
        Assert.Equal(InputBinding.Of(Key.Space), Controls.Jump[0]);
        Assert.Equal(1, log.Count($"Stored binding \"{key}\""));
        Assert.True(Prefs.HasKey(key), "the stored value was thrown away");
    }

    [Fact]
    public void A_hand_edited_file_that_binds_one_key_twice_leaves_it_with_the_first_action_only()
    {
        // Only JUMP is stored; MOVE FORWARD holds W by default. The clash is thus between a stored
        // binding and a default one.
        Prefs.SetString("binding.Jump", "key:W");
        using var log = Log.Capture();
        ControlBindings.Load();
        Assert.Equal(InputBinding.Of(Key.W), Controls.MoveForward[0]);
        // The losing slot is left empty and does not go back to Space.
        Assert.Equal(InputBinding.None, Controls.Jump[0]);
        Assert.Equal(1, log.Count("more than one action"));
    }

    // ---- in the Station, built from its level file ----

    RigidbodyFirstPersonController EnterStation()
    {
        // Brings the level to the point where the body can be walked. Tests that rebind a key
        // first do so before this call, so the level starts with the new binding in force.
        SceneManager.LoadScene("Station");
        _f.Host.Frames(2);
        Assert.Equal("Station", SceneManager.ActiveSceneName);
        // The mission panel shows a moment after the start; closed, the level runs.
        Frames.Until(_f.Host, () => SceneObject.FindObjectsOfType<ClosePanelButton>().Count > 0);
        foreach (var close in SceneObject.FindObjectsOfType<ClosePanelButton>()) close.Close();
        // Sets the cursor state of normal play outright, whatever closing the panels left behind.
        // The free-cursor test starts from it.
        Cursor.LockState = CursorLockMode.Locked;
        _f.Host.Frames(40); // the body settles on the floor
        return RigidbodyFirstPersonController.Instance!;
    }

    /// <summary>
    /// Gives the distance covered along the direction faced at the start. Sideways drift adds
    /// nothing, a step back counts as negative, and height is left out by the zero Y, so a body
    /// still settling does not distort the result.
    /// </summary>
    float Walked(RigidbodyFirstPersonController body, Key key)
    {
        var t = body.Transform;
        var start = t.Position;
        var forward = t.Forward;
        _f.Host.Input.SetKey(key, true);
        _f.Host.Frames(45);
        _f.Host.Input.SetKey(key, false);
        // Frames after the release let the body coast to a stop, so that one walk does not run on
        // into the next.
        _f.Host.Frames(30);
        return Vector3.Dot(t.Position - start, new Vector3(forward.X, 0, forward.Z));
    }

    [Fact]
    public void In_the_Station_W_rebound_to_I_walks_forward_on_I_and_not_on_W_and_the_hint_names_I()
    {
        ControlBindings.Rebind(Controls.MoveForward, 0, Key.I, out _);
        var body = EnterStation();
        var hint = SceneObject.FindObjectOfType<FirstTimeHint>()!;
        Assert.True(hint.Showing);
        Assert.Equal("I A S D move · mouse looks · Esc pauses", hint.hintText!.TextValue);

        // The old key goes first; each walk measures from its own start, so the second result does
        // not depend on the first.
        Assert.True(Walked(body, Key.W) < 0.05f, "W still walks");
        Assert.True(Walked(body, Key.I) > 1f, "I does not walk forward");
    }

    [Fact]
    public void A_rebound_free_cursor_key_frees_the_cursor_while_held_and_the_old_one_does_not()
    {
        ControlBindings.Rebind(GameControls.FreeCursor, 0, Key.F, out _);
        EnterStation();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        _f.Host.Input.SetKey(Key.LeftControl, true);
        _f.Host.Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // Released before F goes down, so that only F can account for the freed cursor.
        _f.Host.Input.SetKey(Key.LeftControl, false);
        _f.Host.Input.SetKey(Key.F, true);
        _f.Host.Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
    }

    // ---- the controls page ----

    ControlsPage OpenControls(out PanelSettings settings)
    {
        // Goes through the settings page because that is where Escape leads back to from the
        // controls. Opening the controls page directly would leave that way back untested.
        EnterStation();
        settings = PanelSettings.Instance!;
        settings.buttonShowSettings!.Press();
        settings.buttonControls!.Press();
        _f.Host.Frame();
        Assert.True(settings.panelControls!.ActiveSelf);
        Assert.True(settings.GamePaused);
        return settings.pages!.controlsPage!;
    }

    /// <summary>
    /// Rows carry the action's name, not the action itself. Single also fails the test when an
    /// action has no row or more than one.
    /// </summary>
    static ControlRow RowOf(ControlsPage page, ControlAction action) => page.rows!.Single(r => r.action == action.Name);

    static string Label(Button b) => b.SceneObject.GetComponentInChildren<Text>()!.TextValue;

    [Fact]
    public void Pressing_a_key_of_the_page_waits_for_the_next_key_and_binds_it_then_the_line_says_so()
    {
        var page = OpenControls(out var settings);
        var row = RowOf(page, Controls.MoveForward);
        Assert.Equal("W", Label(row.first!));
        row.first!.Press();
        Assert.True(page.Capturing);
        // While waiting, the button shows the prompt in place of its key.
        Assert.Equal(ControlsPage.WaitingText, Label(row.first));
        Assert.True(page.captureCover!.ActiveSelf);
        _f.Host.Frame(); // the frame of the click that asked: its keys are not the answer
        Assert.True(page.Capturing);
        _f.Host.Input.TapKey(Key.I);
        _f.Host.Frame();
        Assert.False(page.Capturing);
        Assert.Equal("I", Label(row.first));
        Assert.Equal("MOVE FORWARD: I.", page.statusLine!.TextValue);
        Assert.Equal(InputBinding.Of(Key.I), Controls.MoveForward[0]);
        Assert.True(settings.panelControls!.ActiveSelf);

        // A key of another action swaps, and both rows show it.
        RowOf(page, Controls.Jump).first!.Press();
        // This frame gets past the press that asked; a key tapped within it would not be taken as
        // the answer.
        _f.Host.Frame();
        _f.Host.Input.TapKey(Key.A);
        _f.Host.Frame();
        Assert.Equal("A", Label(RowOf(page, Controls.Jump).first!));
        // JUMP gave up Space to take A, so Space passes to MOVE LEFT.
        Assert.Equal("Space", Label(RowOf(page, Controls.MoveLeft).first!));
        Assert.Equal("A was MOVE LEFT's: MOVE LEFT now has Space.", page.statusLine.TextValue);
    }

    [Fact]
    public void Escape_while_waiting_keeps_the_old_key_and_the_page_stays_and_the_next_Escape_goes_back()
    {
        var page = OpenControls(out var settings);
        // Escape is this action's own key, so one tap could be read as a new binding, as the end
        // of the wait or as the way back. Only the second may happen.
        RowOf(page, Controls.Pause).first!.Press();
        _f.Host.Frame();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(page.Capturing);
        Assert.Equal(InputBinding.Of(Key.Escape), Controls.Pause[0]);
        Assert.True(settings.panelControls!.ActiveSelf, "the Escape that ended the wait also left the page");
        // Nothing was bound or refused, so the line returns to the page's help text.
        Assert.Equal(page.helpLine, page.statusLine!.TextValue);

        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(settings.panelControls.ActiveSelf);
        Assert.True(settings.panelSettings!.ActiveSelf, "back goes to the page the controls were opened from");
    }

    [Fact]
    public void While_waiting_a_click_is_the_answer_and_presses_nothing_under_the_pointer()
    {
        var page = OpenControls(out _);
        // Serves as a marker: if a click below reached the reset button, MOVE FORWARD would be
        // back on W.
        ControlBindings.Rebind(Controls.MoveForward, 0, Key.I, out _);
        // The binding was changed behind the page's back, so its rows have to be read again.
        page.Refresh();
        RowOf(page, Controls.Jump).second!.Press();
        _f.Host.Frame();
        // A left click on the reset button, which the cover lies over while the page waits: the click
        // is the answer (refused: it is FIRE's only key), and the reset button is not pressed.
        var reset = page.resetButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The click is sent both as a mouse button, which the waiting page reads as the answer,
        // and as a pointer tap, which could press what lies underneath.
        _f.Host.Input.Click(0, reset);
        _f.Host.Input.Tap(0, reset); // the free mouse's left button is also pointer 0
        _f.Host.Frame();
        Assert.False(page.Capturing);
        Assert.Equal("Mouse Left is the only key of FIRE; JUMP stays on no key.", page.statusLine!.TextValue);
        Assert.Equal(InputBinding.Of(Key.I), Controls.MoveForward[0]); // no reset

        // A right click answers too.
        RowOf(page, Controls.Jump).second!.Press();
        _f.Host.Frame();
        // Unlike the left button, this one can be taken: THROW GRENADE still has G in its first
        // slot.
        _f.Host.Input.Click(1, reset);
        _f.Host.Frame();
        Assert.Equal(InputBinding.Mouse(1), Controls.Jump[1]);
        Assert.Equal(InputBinding.None, GameControls.ThrowGrenade[1]); // the right button was THROW GRENADE's second
        Assert.Equal(InputBinding.Of(Key.I), Controls.MoveForward[0]);

        // With the wait over the same button does its work, and the row shows W again without a
        // call to Refresh() from the test.
        page.resetButton.Press();
        Assert.All(GameControls.All, a => Assert.True(a.IsDefault, a.Name));
        Assert.Equal("W", Label(RowOf(page, Controls.MoveForward).first!));
    }

    [Fact]
    public void The_page_lists_every_action_of_a_level_with_both_its_keys()
    {
        var page = OpenControls(out _);
        // Compares the sequences item by item, so the rows have to follow the order of
        // GameControls.All too.
        Assert.Equal(GameControls.All.Select(a => a.Name), page.rows!.Select(r => r.action));
        foreach (var row in page.rows!)
        {
            var a = row.Action!;
            Assert.Equal(a.Title, row.SceneObject.GetComponent<Text>()!.TextValue);
            Assert.Equal(a[0].Name, Label(row.first!));
            // Empty slots are checked as well, so a second key that is not set has to show the
            // name of the empty binding.
            Assert.Equal(a[1].Name, Label(row.second!));
        }
    }
}
